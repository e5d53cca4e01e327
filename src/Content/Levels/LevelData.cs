using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Content.Levels;

/// <summary>Whether a layout is ready to play or only holds its start and door points.</summary>
public enum LevelStatus { Designed, Planned }

/// <summary>One parsed level file: everything the geometry builder and the templates need.</summary>
public sealed class LevelData
{
    public string FileName = "";
    public int HeaderLine = 1;
    public int Index;
    public string Title = "";
    public string Objective = "";
    public int Kills;
    public LevelStatus Status;
    public Vector3 StartPosition;
    public float StartYaw;
    public Vector3 DoorPosition;
    public float DoorYaw;
    public Color Ambient = new(0.18f, 0.19f, 0.24f);
    public Color FogColor = new(0.05f, 0.06f, 0.09f);
    public float FogDensity;
    /// <summary>How the space sounds: the "room" line's size, damping and metal, each 0 to 1.</summary>
    public Vaultbreak.Engine.Audio.RoomAcoustics Room = Vaultbreak.Engine.Audio.RoomAcoustics.Default;
    public IntroFlight? Intro;
    /// <summary>Set when the file failed to load and this is a stand-in.</summary>
    public string? LoadError;

    public readonly List<FloorEntry> Floors = new();
    public readonly List<BlockEntry> Blocks = new();
    public readonly List<WallEntry> Walls = new();
    public readonly List<PillarEntry> Pillars = new();
    public readonly List<StairsEntry> Stairs = new();
    public readonly List<LightEntry> Lights = new();
    public readonly List<GuardEntry> Guards = new();
    public readonly List<RouteEntry> Routes = new();
    public readonly List<WakeEntry> Wakes = new();
    public readonly List<DoorwayEntry> Doorways = new();
    public readonly List<PropEntry> Props = new();
    public readonly List<HealthEntry> Health = new();
    public readonly List<AmmoEntry> Ammo = new();
    public readonly List<PartnerEntry> Partners = new();
    public readonly List<CivilianEntry> Civilians = new();
    public readonly List<SignEntry> Signs = new();
    public readonly List<HostageEntry> Hostages = new();
    public readonly List<VantorEntry> Vantors = new();
    public readonly List<ElevatorEntry> Elevators = new();
    public readonly List<EdgeEntry> Edges = new();
    public readonly List<SpawnerEntry> Spawners = new();
    public readonly List<AllySpawnerEntry> AllySpawners = new();
    public readonly List<WavesEntry> Waves = new();

    public bool IsDesigned => Status == LevelStatus.Designed;
}

/// <summary>The first level's fly-over: the extra camera glides from one point to another, looking at a third.</summary>
public sealed record IntroFlight(Vector3 From, Vector3 To, Vector3 LookAt, float Seconds);

public sealed record FloorEntry(int Line, Vector3 Min, Vector3 Max, string Material, bool Walkable);
public sealed record BlockEntry(int Line, Vector3 Min, Vector3 Max, string Material);
public sealed record WallEntry(int Line, Vector2 From, Vector2 To, float Base, float Height, float Thickness, string Material);
public sealed record PillarEntry(int Line, Vector3 Position, float Radius, float Height, string Material);
public sealed record StairsEntry(int Line, Vector3 From, Vector3 To, float Width, string Material);
public sealed record LightEntry(int Line, Vector3 Position, Color Color, float Range, float Intensity);
/// <summary>A hostile NPC; <see cref="Alert"/> is the radius of its alarm volume (0: none).</summary>
public sealed record GuardEntry(int Line, string Kind, Vector3 Position, float Yaw, string? Route, string? Group, int Faction, bool Hunt, float Alert = 0f);
public sealed record RouteEntry(int Line, string Name, Vector3[] Points);
/// <summary>A wake volume; one not <see cref="Armed"/> waits for an edge volume to switch it on.</summary>
public sealed record WakeEntry(int Line, Vector3 Min, Vector3 Max, string Group, bool Armed = true);
public sealed record DoorwayEntry(int Line, Vector3 Position, float Yaw, float Width, string Material, bool Open);
public sealed record PropEntry(int Line, string Kind, Vector3 Position, float Yaw);
public sealed record HealthEntry(int Line, Vector3 Position, float Amount);
/// <summary>A box of rounds for the gun in the player's hand.</summary>
public sealed record AmmoEntry(int Line, Vector3 Position, int Amount);
public sealed record PartnerEntry(int Line, Vector3 Position, float Yaw);
public sealed record CivilianEntry(int Line, Vector3 Position, float Yaw);
public sealed record SignEntry(int Line, Vector3 Position, float Yaw);
public sealed record HostageEntry(int Line, Vector3 Position, float Yaw);
public sealed record VantorEntry(int Line, Vector3 Position, float Yaw);
public sealed record ElevatorEntry(int Line, Vector3 Min, Vector3 Max);
/// <summary>A volume that, once anything enters, arms the wake volume of <see cref="Wake"/>.</summary>
public sealed record EdgeEntry(int Line, Vector3 Min, Vector3 Max, string Wake);
/// <summary>
/// Hostile NPCs of a kind made here in turn; <see cref="Total"/> null spawns without end. With a
/// <see cref="Group"/> the spawner waits, as the group's guards do, until the group's wake volume is entered.
/// </summary>
public sealed record SpawnerEntry(int Line, string Kind, Vector3 Position, float Yaw, float Delay, int Max, int? Total, bool Hunt, string? Route, string? Waves, string? Group = null);
/// <summary>Friendly fighters made here in turn.</summary>
public sealed record AllySpawnerEntry(int Line, Vector3 Position, float Yaw, float Delay, int Max, int? Total, bool Hunt, string? Waves);
/// <summary>A wave read-out counting down the <see cref="Total"/> NPCs its spawners must lose.</summary>
public sealed record WavesEntry(int Line, string Name, int Total);
