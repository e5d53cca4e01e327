using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.weapons;

/// <summary>
/// Ejected cases and their models, kept in pairs and thrown out again once their time is up: a shot
/// takes a pair that has been put away and copies a new one only while every kept pair is still in
/// view, so steady fire settles on a handful of cases and creates nothing more.
/// </summary>
public sealed class CasePool
{
    private readonly List<(SceneObject body, SceneObject model)> _pairs = new();
    private readonly int _max;
    private int _oldest;

    public CasePool(SceneObject bodyTemplate, SceneObject modelTemplate, int max)
    {
        BodyTemplate = bodyTemplate;
        ModelTemplate = modelTemplate;
        _max = Math.Max(1, max);
    }

    public SceneObject BodyTemplate { get; }
    public SceneObject ModelTemplate { get; }
    public int Count => _pairs.Count;

    public (SceneObject body, SceneObject model) Take(Component owner, Vector3 position, Quaternion rotation)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            var (body, model) = _pairs[i];
            if (!body.IsAlive || !model.IsAlive) return _pairs[i] = Fresh(owner, position, rotation);
            if (!body.ActiveSelf) return Reuse(_pairs[i], position, rotation);
        }
        if (_pairs.Count < _max)
        {
            var pair = Fresh(owner, position, rotation);
            _pairs.Add(pair);
            return pair;
        }
        // Every case is still out: the oldest one goes first.
        int at = _oldest;
        _oldest = (_oldest + 1) % _pairs.Count;
        return Reuse(_pairs[at], position, rotation);
    }

    private (SceneObject, SceneObject) Fresh(Component owner, Vector3 position, Quaternion rotation) =>
        (owner.Copy(BodyTemplate, position, rotation), owner.Copy(ModelTemplate, position, rotation));

    private static (SceneObject, SceneObject) Reuse((SceneObject body, SceneObject model) pair, Vector3 position, Quaternion rotation)
    {
        Restart(pair.body, position, rotation);
        Restart(pair.model, position, rotation);
        return pair;
    }

    // Switched off and on again so whatever the case carries starts over where it is thrown out.
    private static void Restart(SceneObject o, Vector3 position, Quaternion rotation)
    {
        o.SetActive(false);
        o.Transform.SetPositionAndRotation(position, rotation);
        o.SetActive(true);
    }
}
