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
    public IntroFlight? Intro;
    /// <summary>Set when the file failed to load and this is a stand-in.</summary>
    public string? LoadError;

    public readonly List<FloorSpec> Floors = new();
    public readonly List<BlockSpec> Blocks = new();
    public readonly List<WallSpec> Walls = new();
    public readonly List<PillarSpec> Pillars = new();
    public readonly List<StairsSpec> Stairs = new();
    public readonly List<LightSpec> Lights = new();
    public readonly List<GuardSpec> Guards = new();
    public readonly List<RouteSpec> Routes = new();
    public readonly List<WakeSpec> Wakes = new();
    public readonly List<DoorwaySpec> Doorways = new();
    public readonly List<PropSpec> Props = new();
    public readonly List<HealthSpec> Health = new();
    public readonly List<PartnerSpec> Partners = new();
    public readonly List<CivilianSpec> Civilians = new();

    public bool IsDesigned => Status == LevelStatus.Designed;
}

/// <summary>The first level's fly-over: the extra camera glides from one point to another, looking at a third.</summary>
public sealed record IntroFlight(Vector3 From, Vector3 To, Vector3 LookAt, float Seconds);

public sealed record FloorSpec(int Line, Vector3 Min, Vector3 Max, string Material, bool Walkable);
public sealed record BlockSpec(int Line, Vector3 Min, Vector3 Max, string Material);
public sealed record WallSpec(int Line, Vector2 From, Vector2 To, float Base, float Height, float Thickness, string Material);
public sealed record PillarSpec(int Line, Vector3 Position, float Radius, float Height, string Material);
public sealed record StairsSpec(int Line, Vector3 From, Vector3 To, float Width, string Material);
public sealed record LightSpec(int Line, Vector3 Position, Color Color, float Range, float Intensity);
public sealed record GuardSpec(int Line, string Kind, Vector3 Position, float Yaw, string? Route, string? Group, int Faction, bool Hunt);
public sealed record RouteSpec(int Line, string Name, Vector3[] Points);
public sealed record WakeSpec(int Line, Vector3 Min, Vector3 Max, string Group);
public sealed record DoorwaySpec(int Line, Vector3 Position, float Yaw, float Width, string Material, bool Open);
public sealed record PropSpec(int Line, string Kind, Vector3 Position, float Yaw);
public sealed record HealthSpec(int Line, Vector3 Position, float Amount);
public sealed record PartnerSpec(int Line, Vector3 Position, float Yaw);
public sealed record CivilianSpec(int Line, Vector3 Position, float Yaw);
