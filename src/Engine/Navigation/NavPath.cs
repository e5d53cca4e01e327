using System.Numerics;

namespace Vaultbreak.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: never planned, reset, or the start was off the mesh.</summary>
    None,
    /// <summary>The path ends at the requested point (or on the mesh right under it).</summary>
    Complete,
    /// <summary>The point cannot be reached; the path ends at the nearest reachable point.</summary>
    Partial,
}

/// <summary>A planned route as straight corners from start to end; reused by every query that fills it.</summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];
    private int _count;

    public NavPathStatus Status { get; internal set; }
    public int CornerCount => _count;
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, _count);
    public Vector3 this[int index] => (uint)index < (uint)_count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public Vector3 End => _count > 0 ? _corners[_count - 1] : Vector3.Zero;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        _count = 0;
        Status = NavPathStatus.None;
    }

    internal void Set(int index, Vector3 corner) => _corners[index] = corner;

    internal void Add(Vector3 corner)
    {
        if (_count == _corners.Length) Array.Resize(ref _corners, _count * 2);
        _corners[_count++] = corner;
    }

    public void CopyFrom(NavPath other)
    {
        if (_corners.Length < other._count) _corners = new Vector3[other._corners.Length];
        Array.Copy(other._corners, _corners, other._count);
        _count = other._count;
        Status = other.Status;
    }
}
