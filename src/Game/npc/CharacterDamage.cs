using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.npc;

/// <summary>Hit points, the wound rule and death of a hostile NPC: the kill count, slow motion, death clip, sinking.</summary>
public sealed class CharacterDamage : Component
{
    public float fxVoulme;
    public AI? AIComponent;
    public Component? RemoveBodyComponent;
    public float hitPoints = 100f;
    public float initialHitPoints;
    public Transform? deadReplacement;
    public Engine.Audio.AudioClip? dieSound;
    public bool notParent;
    public bool removeBody;
    public float bodyStayTime = 15f;
    public Vector3 attackerPos2;
    public Vector3 attackDir2;
    public Transform? myTransform;
    public Transform? dead;
    public int raymask = 1 << 9;
    // needs GameHandler: gameHandlerScript
    // needs friendsAI: myFriend

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer) { }
    public void Die() { }
    public IEnumerator timeScaleHandler() { yield break; }
    public IEnumerator removeBodyFromGame() { yield break; }
}
