/*
 * Checks components that act when a body enters a trigger volume, together with the temporary
 * sound player and the spinning object. Volume builds a world with one trigger box carrying the
 * component under test, and gives the player a collider and a rigid body. Enter and Leave then
 * move the player by writing its position, and step three frames so that the change is noticed.
 * The sound tests use the same set-up just to get a PlayAudioAtPos into a scene, while the alarm
 * and rotation tests build their own worlds.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.Tests.npc;

public class TriggerTests
{
    /// <summary>A trigger box at (0, 1, 10) and a player body that can walk in and out of it.</summary>
    private static (NpcWorld w, SceneObject volume) Volume<T>(Action<T, NpcWorld>? setUp = null) where T : Component, new()
    {
        SceneObject volume = null!;
        var w = new NpcWorld(world =>
        {
            var body = world.Player.AddComponent<CapsuleCollider>();
            body.Height = 1.8f;
            var rb = world.Player.AddComponent<RigidBody>();
            // A kinematic body stays where the test puts it, instead of being moved by gravity
            // between steps.
            rb.IsKinematic = true;
            volume = world.Scene.CreateObject("Volume");
            volume.Transform.Position = new Vector3(0, 1, 10);
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 2, 4);
            box.IsTrigger = true;
            var trigger = volume.AddComponent<T>();
            setUp?.Invoke(trigger, world);
        });
        w.Step();
        return (w, volume);
    }

    /// <summary>
    /// The box is 4 m deep around z = 10, so it spans z from 8 to 12: Enter lands in its middle and
    /// Leave far outside.
    /// </summary>
    private static void Enter(NpcWorld w) { w.Player.Transform.Position = new Vector3(0, 0.9f, 10); w.Step(3); }
    private static void Leave(NpcWorld w) { w.Player.Transform.Position = new Vector3(0, 0.9f, -10); w.Step(3); }

    [Fact]
    public void Activate_enemy_wakes_the_group_once_even_for_a_player_already_inside()
    {
        SceneObject group = null!;
        var (w, volume) = Volume<ActivateEnemy>((t, world) =>
        {
            group = world.Scene.CreateObject("Group");
            group.SetActive(false);
            t.enemies = group;
        });
        using (w)
        {
            // The player is put inside while the volume is off, so no border is crossed once it
            // comes on. The group must wake all the same.
            volume.SetActive(false);
            Enter(w);
            volume.SetActive(true);
            w.Step(3);
            Assert.True(group.ActiveSelf);
            // Switching the group off by hand makes a second wake-up visible: if the trigger fired
            // again, the group would be active after the next entry.
            group.SetActive(false);
            Leave(w);
            Enter(w);
            Assert.False(group.ActiveSelf);
        }
    }

    [Fact]
    public void Doors_open_on_the_first_entry_only()
    {
        ClipAnimation door = null!;
        var (w, _) = Volume<DoorAnimation>((t, world) =>
        {
            var d = world.Scene.CreateObject("Door");
            d.AddChild("Leaf");
            door = d.AddComponent<ClipAnimation>();
            // Without this the door could already be playing before anyone enters, and the first
            // check would mean nothing.
            door.PlayAutomatically = false;
            door.DefaultClip = ClipBuilder.Named("Open").Length(0.5f).Wrap(WrapMode.Once).Euler("Leaf", (0f, Vector3.Zero), (0.5f, new Vector3(0, 90, 0))).Build();
            t.door1 = d;
        });
        using (w)
        {
            Assert.False(door.IsPlaying("Open"));
            Enter(w);
            Assert.True(door.IsPlaying("Open"));
            // One second outlasts the 0.5 s clip, so the door has stopped, and finding it playing
            // after the second entry could only mean a new start.
            w.Seconds(1f);
            Leave(w);
            Enter(w);
            Assert.False(door.IsPlaying("Open"));
        }
    }

    [Fact]
    public void Temp_audio_plays_exactly_as_long_as_its_clip_and_is_then_reused()
    {
        var (w, _) = Volume<PlayAudioAtPos>();
        using (w)
        {
            // Half of 44100 samples at 44100 Hz last 0.5 s. The checks fall on either side of that
            // end: at 0.45 s the object is still active, at 0.55 s it is switched off.
            var clip = new AudioClip("beep", new float[44100 / 2], 1, 44100);
            var source = PlayAudioAtPos.instance!.PlayClipAt(clip, new Vector3(1, 2, 3), 0.6f, 1f, 1.1f);
            var temp = source.Object;
            Assert.Equal("TempAudio", temp.Name);
            Assert.Equal(new Vector3(1, 2, 3), temp.Transform.Position);
            Assert.Equal((0.6f, 1f, 1.1f), (source.Volume, source.SpatialBlend, source.Pitch));
            Assert.Same(clip, source.Clip);
            w.Seconds(0.45f);
            Assert.True(temp.ActiveSelf);
            w.Seconds(0.1f);
            Assert.False(temp.ActiveSelf);
            Assert.False(source.IsPlaying);
            // The next sound takes the voice that fell silent instead of making another object.
            Assert.Same(source, PlayAudioAtPos.instance.PlayClipAt(clip, Vector3.Zero, 1f, 1f, 1f));
            // A count of 1 after two sounds shows that the voice was reused.
            Assert.Equal(1, PlayAudioAtPos.instance.VoiceCount);
        }
    }

    [Fact]
    public void More_sounds_than_voices_take_over_the_voice_nearest_its_end()
    {
        var (w, _) = Volume<PlayAudioAtPos>();
        using (w)
        {
            var player = PlayAudioAtPos.instance!;
            AudioSource first = null!;
            for (int i = 0; i < PlayAudioAtPos.MaxVoices; i++)
            {
                // Lengths grow by a second per voice, 2 s, 3 s, 4 s and so on. All start with no
                // frame between them, so the first is the one nearest its end.
                var s = player.PlayClipAt(new AudioClip("long", new float[44100 * (2 + i)], 1, 44100), Vector3.Zero, 1f, 1f, 1f);
                first ??= s;
            }
            var extra = player.PlayClipAt(new AudioClip("cry", new float[4410], 1, 44100), Vector3.One, 1f, 1f, 1f);
            // The pool stays at its maximum: the extra sound replaces the clip on a voice that is
            // still playing.
            Assert.Equal(PlayAudioAtPos.MaxVoices, player.VoiceCount);
            Assert.Same(first, extra);
            Assert.Equal("cry", extra.Clip!.Name);
        }
    }

    [Fact]
    public void An_alarm_volume_pulls_its_guard_in_but_not_by_its_own_capsule()
    {
        AI owner = null!, other = null!;
        var w = new NpcWorld(world =>
        {
            // A guard of faction 1 does not pick the player as a target by itself, so a target
            // found later must come from the alarm.
            owner = world.Guard(new Vector3(5, 0, 5), setUp: a => a.factionNum = 1);
            var zone = owner.Object.AddChild("Alarm");
            var box = zone.AddComponent<BoxCollider>();
            // The box is centred on its owner and spans x from 2 to 8, so the owner's capsule is
            // inside it from the start and must not set it off.
            box.Size = new Vector3(6, 2, 6);
            box.IsTrigger = true;
            zone.AddComponent<AlertPlayer>().playerObj = world.Player.Transform;
        });
        using (w)
        {
            w.Step(5);
            Assert.False(owner.startShooting);
            // The second guard arrives after the first check, 2 m from the owner and inside the
            // box, so the alarm can be put down to it.
            other = w.Guard(new Vector3(7, 0, 5), setUp: a => a.factionNum = 1);
            other.GetComponent<CharacterDamage>()!.hitPoints = 40f;
            w.Step(5);
            Assert.True(owner.startShooting);
            // A range of 1000 covers the whole 40 m floor, wherever the player stands.
            Assert.Equal(1000f, owner.attackRangeAmt);
            Assert.Same(w.Player.Transform, owner.target);
            Assert.Same(w.Player.Transform, other.target);
        }
    }

    [Fact]
    public void Rotation_spins_about_the_own_up_axis_by_speed_times_frame_time()
    {
        SceneObject spinner = null!;
        using var w = new NpcWorld(world =>
        {
            spinner = world.Scene.CreateObject("Spinner");
            spinner.AddComponent<rotation>().speed = 90f;
        });
        w.Seconds(1f);
        // 90 degrees a second for one second gives 90. Comparing to whole degrees leaves room for
        // the rounding that builds up over many small turns.
        Assert.Equal(90f, MathX.ToEuler(spinner.Transform.Rotation).Y, 0);
    }
}
