/*
 * Builds a small scene in a MediaWorld callback, steps the world and checks what the mixer model
 * passes on about rooms and distance. The theory reads muffle and room send from the single voice
 * the audio system lists after one step. The fact passes a RoomRecorder as the world's output, so
 * its list holds the SetRoom calls in order.
 */
using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Tests.Media;

namespace Vaultbreak.Engine.Tests.Audio;

/// <summary>What the mixer model tells the output about rooms and distance.</summary>
public class RoomAndDistanceTests
{
    private sealed class RoomRecorder : IAudioOutput
    {
        public readonly List<RoomAcoustics> Rooms = new();
        public bool IsAvailable => true;
        public void Submit(IReadOnlyList<VoiceState> voices) { }
        public void SetRoom(RoomAcoustics room) => Rooms.Add(room);
    }

    [Theory]
    [InlineData(1f, 5f, 0f, 1f)]     // near: clear, in the room
    [InlineData(1f, 28f, 0.5f, 1f)]  // across a hall: half dulled
    [InlineData(1f, 90f, 0.9f, 1f)]  // far away: a thud
    [InlineData(0f, 90f, 0f, 0f)]    // flat (interface, music): neither
    [InlineData(0f, 0.5f, 0f, 1f, true)]  // flat but on the listener's own body (the player's gun): in the room
    public void Distance_dulls_sounds_in_the_world_and_puts_them_in_the_room(float blend, float metres, float muffle, float room, bool onBody = false)
    {
        AudioSource src = null!;
        var w = new MediaWorld(s =>
        {
            var body = s.CreateObject("Player");
            // The listener sits on a child of the player, so a source on the player shares its
            // body without sharing its object.
            s.CreateObject("Ears", body.Transform).AddComponent<AudioListener>();
            var o = s.CreateObject("Gun", onBody ? body.Transform : null);
            o.Transform.Position = new Vector3(0f, 0f, metres);
            src = o.AddComponent<AudioSource>();
            src.Clip = AudioTestClips.Constant(1f);
            src.SpatialBlend = blend;
            // Lies well beyond the farthest row, 90 m, which keeps the range limit out of the
            // figures.
            src.MaxDistance = 500f;
        });
        src.Play();
        w.Step();
        var v = Assert.Single(AudioSystem.Of(w.Runtime).Voices);
        Assert.Equal(muffle, v.Muffle, 2);
        Assert.Equal(room, v.RoomSend, 2);
    }

    [Fact]
    public void Switching_a_space_on_hands_its_room_to_the_output_once()
    {
        var rec = new RoomRecorder();
        SceneObject hall = null!, vault = null!;
        var hallRoom = new RoomAcoustics(0.85f, 0.15f, 0f);
        var vaultRoom = new RoomAcoustics(0.5f, 0.15f, 0.8f);
        var w = new MediaWorld(s =>
        {
            hall = s.CreateObject("Hall");
            hall.AddComponent<RoomSound>().Room = hallRoom;
            vault = s.CreateObject("Vault");
            // Switched off before its room is added, so at first the hall is the one active space.
            vault.SetActive(false);
            vault.AddComponent<RoomSound>().Room = vaultRoom;
        }, output: rec);
        w.Step(3);
        hall.SetActive(false);
        vault.SetActive(true);
        w.Step(3);
        // Compares the whole list: a room sent again on each of the six steps would fail here.
        Assert.Equal(new[] { hallRoom, vaultRoom }, rec.Rooms);
    }
}
