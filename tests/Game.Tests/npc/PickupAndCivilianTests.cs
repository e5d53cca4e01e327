/*
 * Checks two trigger volumes that react to the player: a health pickup that heals or refuses, and
 * a room whose civilians take fright when shots are fired in it. Volume builds the trigger box for
 * both, and the component under test is added to it while the PlayerWorld is being configured. The
 * test then writes the player's position and steps three frames, so that the contact is noticed
 * before the result is read.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.Tests.player;

namespace Vaultbreak.Game.Tests.npc;

/// <summary>Scene pieces the player sets off by walking in: a health pickup and a room of civilians.</summary>
[Collection("static game state")]
public class PickupAndCivilianTests
{
    /// <summary>
    /// 44100 samples at 44100 Hz last one second, so a sound started by the contact is still
    /// playing when it is looked for three frames later.
    /// </summary>
    private static readonly AudioClip Pickup = new("pickup", new float[44100], 1, 44100);
    private static readonly AudioClip Full = new("full", new float[44100], 1, 44100);

    private static SceneObject Volume(Scene s, string name, Vector3 at, float size)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// Looks through the whole scene, so a test need not know which object ended up playing the
    /// sound.
    /// </summary>
    private static IEnumerable<AudioClip?> SoundsPlaying(Scene s)
    {
        var sources = new List<AudioSource>();
        s.FindComponents(sources);
        foreach (var src in sources)
            if (src.IsPlaying) yield return src.Clip;
    }

    /// <summary>
    /// The pickup gives 25 points with a ceiling of 200, so 190 ends at 200 and not 215. At the
    /// ceiling it is not used up.
    /// </summary>
    [Theory]
    // hit points before -> after, sound, pickup still there
    [InlineData(100f, 125f, "pickup", false)]
    [InlineData(190f, 200f, "pickup", false)]
    [InlineData(200f, 200f, "full", true)]
    public void A_health_pickup_heals_a_wounded_player_once_and_only_clicks_at_full_health(float before, float after, string sound, bool stays)
    {
        HealthPickup pickup = null!;
        using var w = new PlayerWorld(configure: rig =>
        {
            var s = rig.Player.Scene!;
            s.CreateObject("Sound Player").AddComponent<PlayAudioAtPos>();
            pickup = Volume(s, "Health", new Vector3(0f, 1f, 4f), 1f).AddComponent<HealthPickup>();
            pickup.pickupSound = Pickup;
            pickup.fullSound = Full;
        });
        // Hit points are set before the player is moved into the box, because the contact acts on
        // the value it finds.
        w.Player.hitPoints = before;
        w.Player.Transform.Position = new Vector3(0f, 1f, 4f);
        w.World.Step(3);
        Assert.Equal(after, w.Player.hitPoints);
        Assert.Contains(SoundsPlaying(w.World.Scene), c => c?.Name == sound);
        Assert.Equal(stays, pickup.IsAlive);
    }

    [Theory]
    // player inside the room, firing -> civilians terrified
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Civilians_panic_only_when_the_player_fires_inside_their_room(bool inside, bool fires, bool panic)
    {
        civiliansHandler room = null!;
        StateAnimator[] people = null!;
        using var w = new PlayerWorld(configure: rig =>
        {
            var s = rig.Player.Scene!;
            room = Volume(s, "Lobby", new Vector3(0f, 1f, 10f), 6f).AddComponent<civiliansHandler>();
            // The room watches the same input object that the test later writes fireHold to.
            room.fireHandler = rig.Input;
            people = new StateAnimator[2];
            room.civilians = new SceneObject[2];
            for (int i = 0; i < 2; i++)
            {
                var c = s.CreateObject("Civilian " + i);
                people[i] = c.AddComponent<StateAnimator>();
                var graph = new AnimatorGraph();
                // The animator needs this parameter declared, since it is the one the test reads
                // back as the sign of panic.
                graph.AddBool("terrified");
                graph.AddState("Stand", new AnimationClip("Stand", 1f, WrapMode.Loop));
                people[i].Graph = graph;
                room.civilians[i] = c;
            }
        });
        // The room is a 6 m cube around z = 10, so it spans z from 7 to 13 and z = -5 is well
        // outside.
        w.Player.Transform.Position = inside ? new Vector3(0f, 1f, 10f) : new Vector3(0f, 1f, -5f);
        w.Input.fireHold = fires;
        w.World.Step(3);
        // Both civilians are checked, so reaching just the first array entry would fail.
        Assert.All(people, p => Assert.Equal(panic, p.GetBool("terrified")));
    }
}
