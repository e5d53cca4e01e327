using System.Collections;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.characters;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.npc;

/// <summary>
/// Hit points of a hostile NPC: its death counts the kill, the level's last kill sets off the slow
/// motion, and the sunk body is destroyed.
/// </summary>
public sealed class CharacterDamage : NpcHealth
{
    public const float SlowMotionScale = 0.25f;
    public const float SlowMotionStep = 0.005f;

    public AI? AIComponent;
    public Component? RemoveBodyComponent;
    public GameHandler? gameHandlerScript;
    public friendsAI? myFriend;

    private bool _slowMotion;

    /// <summary>The partner this guard's death and shots concern: the scene's link, else the one playing.</summary>
    internal friendsAI? Friend => PartnerLinks.Resolve(myFriend, Scene);

    protected override NpcBrain? Brain => AIComponent;

    protected override void LinkBrain() => AIComponent = GetComponent<AI>();

    protected override void OnDying()
    {
        // She stops aiming at whatever she aimed at.
        if (Friend is { IsAlive: true } friend) friend.target = null;
        CountKill();
    }

    protected override void LeaveRosters()
    {
        var ai = AIComponent!;
        ai.NPCRegistryComponent?.UnregisterNPC(ai);
        if (ai.spawned && ai.NPCSpawnerComponent is { IsAlive: true } spawner) spawner.UnregisterSpawnedNPC(ai);
    }

    private void CountKill()
    {
        var game = gameHandlerScript ?? GameHandler.gsh;
        if (game == null) return;
        game.killCount++;
        // Two level reads on purpose: the controller's own and the one carried from the menu.
        if (TotalAt(game, game.currentLevel) == game.killCount) game.isLevelComplete = true;
        if (TotalAt(game, MyGameConstants.currentLevel) == game.killCount) StartRoutine(nameof(timeScaleHandler), timeScaleHandler());
        game.levelCompleteHandler();
    }

    private static int TotalAt(GameHandler game, int level) =>
        level >= 0 && level < game.totalCriminals.Length ? game.totalCriminals[level] : -1;

    public IEnumerator timeScaleHandler()
    {
        _slowMotion = true;
        Clock.TimeScale = SlowMotionScale;
        Clock.PhysicsStep = SlowMotionStep;
        yield return Wait.RealSeconds(2f);
        EndSlowMotion();
    }

    private void EndSlowMotion()
    {
        _slowMotion = false;
        Clock.TimeScale = 1f;
        Clock.PhysicsStep = Clock.DefaultPhysicsStep;
    }

    // A body removed mid slow motion (a scene change) must not leave the game slowed down.
    protected override void OnDestroyed()
    {
        if (_slowMotion) EndSlowMotion();
    }

    protected override void RemoveBody()
    {
        var remove = notParent && Transform.Parent != null ? Transform.Parent.Object : Object;
        Destroy(remove);
    }
}
