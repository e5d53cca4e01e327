/*
 * Plays out whole fights between the player, a guard and an optional partner, and checks what each
 * shot sets off. Arena builds the floor, the NPCs and the effect templates inside a WeaponRig,
 * then lets one second pass so everyone is settled and the gun is drawn. The tests fire through
 * the rig and read hit points, animations, targets and spawned effects. Arena also sets the static
 * GameHandler.gsh and clears it on Dispose, so each Arena must be disposed.
 */
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.Tests.weapons;

/// <summary>The built player, his real guns and built guards and partner fighting on one floor.</summary>
[Collection("static game state")]
public sealed class CombatTests
{
    private sealed class Arena : IDisposable
    {
        public WeaponRig Rig = null!;
        public GameHandler Level = null!;
        public AI Guard = null!;
        public friendsAI? Partner;
        public SceneObject Blood = SceneObject.CreateTemplate("blood");
        public SceneObject Mark = SceneObject.CreateTemplate("bullet mark");

        public Arena(Vector3 guardFeet, int faction = 1, Vector3? partnerFeet = null)
        {
            MyGameConstants.currentLevel = 0;
            // The callback works on the rig passed in as r, because the Rig field is not assigned
            // until the constructor has returned.
            Rig = new WeaponRig(gun: 1, build: (s, r) =>
            {
                s.Service<Navigation>().Mesh = NavMeshBuilder.Bake(new[] { NavSurface.FloorRect(-20, -20, 20, 20, 0) }, Array.Empty<NavObstacle>());
                s.CreateObject("NPC Manager").AddComponent<NPCRegistry>();
                // An inactive controller: it counts kills without starting a level of its own.
                var links = s.CreateObject("Level Links");
                links.SetActive(false);
                Level = links.AddComponent<GameHandler>();
                // Two criminals for one guard: killing him raises the count to 1 of 2 and leaves
                // the level unfinished, which the kill test relies on.
                Level.totalCriminals = new[] { 2 };
                GameHandler.gsh = Level;
                Guard = NpcBuilder.Create(s, NpcLook.Default, guardFeet, 180f).GetComponent<AI>()!;
                Guard.factionNum = faction;
                if (partnerFeet is { } p) Partner = PartnerBuilder.Create(s, p, 0f, r.Player.Player.Transform).GetComponent<friendsAI>();
                r.Player.Effects.flesh.particles = Blood;
                r.Player.Effects.flesh.mark = Mark;
                // Flesh and default surface share one mark template, so a single count of zero
                // rules out a mark of either kind.
                r.Player.Effects.defaultSurface.mark = Mark;
            });
            Rig.StepSeconds(1f);
        }

        public CharacterDamage Body => Guard.GetComponent<CharacterDamage>()!;
        /// <summary>
        /// Matches by the start of the name, so copies with a suffix after the template's name are
        /// found too. Inactive objects are left out.
        /// </summary>
        public int Count(string name)
        {
            int n = 0;
            foreach (var o in Rig.World.Scene.AllObjects) if (o.Name.StartsWith(name, StringComparison.Ordinal) && o.ActiveSelf) n++;
            return n;
        }

        public void Dispose()
        {
            Rig.Dispose();
            GameHandler.gsh = null;
        }
    }

    [Fact]
    public void A_pistol_shot_makes_a_guard_flinch_and_bleed_and_it_turns_the_partner_on_him()
    {
        using var a = new Arena(new Vector3(0f, 0f, 6f), partnerFeet: new Vector3(-3f, 0f, -2f));
        Assert.Equal("Flesh", a.Guard.Object.Tag);
        Assert.Null(a.Partner!.target);

        // Two frames of trigger are enough for one pistol shot of 34, which leaves the guard 66 of
        // his 100 hit points.
        a.Rig.Hold(true);
        a.Rig.Step(2);
        a.Rig.Hold(false);
        Assert.Equal(100f - 34f, a.Body.hitPoints);
        Assert.True(a.Guard.AnimationComponent!.IsPlaying("HitReaction"));
        Assert.True(a.Guard.onceAgain);
        Assert.Same(a.Guard.Transform, a.Partner.target);
        Assert.Equal(1, a.Count("blood"));
        Assert.Equal(0, a.Count("bullet mark"));
    }

    [Fact]
    public void Three_pistol_shots_kill_a_guard_who_falls_sinks_and_counts()
    {
        using var a = new Arena(new Vector3(0f, 0f, 6f));
        // The agent is fetched while the guard is alive and kept, since its offset is read again
        // after his death.
        var agent = a.Guard.GetComponent<NavAgent>()!;
        for (int shot = 0; shot < 3; shot++) a.Rig.Press(0.05f);

        // Three shots of 34 make 102 against 100 hit points, yet the value must read exactly 0, so
        // the overshoot is not kept as a negative number.
        Assert.Equal(0f, a.Body.hitPoints);
        Assert.Equal(1, a.Level.killCount);
        Assert.False(a.Level.isLevelComplete);
        // Passes when exactly one of the three death clips is playing, whichever was picked.
        Assert.Single(new[] { "Death_1", "Death_2", "Death_3" }, c => a.Guard.AnimationComponent!.IsPlaying(c));
        Assert.DoesNotContain(a.Guard, a.Rig.World.Scene.FindComponent<NPCRegistry>()!.Npcs);

        float offsetAtDeath = agent.BaseOffset;
        a.Rig.StepSeconds(1f);
        // A falling BaseOffset is the body sinking into the floor. It must be under way within a
        // second of death, and the object must be gone after four.
        Assert.True(agent.BaseOffset < offsetAtDeath);
        a.Rig.StepSeconds(3f);
        Assert.False(a.Guard.Object.IsAlive);
    }

    [Fact]
    public void A_guard_firing_on_the_player_hurts_him_and_alerts_the_partner()
    {
        // The guard stands off to the side, out of the player's line of fire.
        using var a = new Arena(new Vector3(6f, 0f, 0f), faction: 2, partnerFeet: new Vector3(-4f, 0f, -3f));
        var player = a.Rig.Player.FPSPlayer;
        var attack = a.Guard.GetComponent<NPCAttack>()!;
        float start = player.hitPoints;
        Assert.Same(a.Rig.Player.Effects, attack.WeaponEffectsComponent);

        // The guard hears the shot, turns and opens fire within a few seconds.
        a.Rig.Player.Input.fireHold = true;
        a.Rig.Step();
        a.Rig.Player.Input.fireHold = false;
        // Stops on the first frame that costs the player hit points, or after 600 frames, about
        // ten seconds. Stopping at once keeps the loss down to the opening hits.
        for (int i = 0; i < 600 && player.hitPoints == start; i++) a.Rig.Step();

        // Full hit points show that the player's shot missed, so the partner's new target comes
        // from the guard's attack and not from the guard being hit.
        Assert.Equal(100f, a.Body.hitPoints);
        float lost = start - player.hitPoints;
        // One or two hits may land before the loop notices the loss, hence the range from one to
        // two times the damage.
        Assert.InRange(lost, attack.damage, 2f * attack.damage);
        Assert.Same(a.Guard.Transform, a.Partner!.target);
    }
}
