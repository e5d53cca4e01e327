using Vaultbreak.Content.Meshes;
using Vaultbreak.Kit;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;

namespace Vaultbreak.Content.Templates;

/// <summary>
/// Vantor, the crew's other hand: a driver in a brown jacket. He stands on the friendly layer under the
/// name the player's weapon knows (a stray shot makes him complain), and the friendly spawner sends
/// copies of him into a fight as partner-type fighters.
/// </summary>
public static class VantorTemplate
{
    public const string Name = "vantor";

    private static readonly NpcLook Look = new(Name,
        Uniform: new Color(0.36f, 0.22f, 0.12f), Trousers: new Color(0.12f, 0.13f, 0.16f),
        Skin: new Color(0.62f, 0.45f, 0.34f), Headgear: new Color(0.1f, 0.1f, 0.11f),
        Cap: true, Helmet: false, Visor: false, Vest: false, LongGun: false,
        HitPoints: 100f, Damage: 0f, BurstShots: 0, RandomShots: 0);

    /// <summary>Vantor standing at <paramref name="feet"/>, waiting by the exit.</summary>
    public static SceneObject Create(Scene scene, Transform parent, Vector3 feet, float yaw)
    {
        var root = scene.CreateObject(Name, parent);
        root.Layer = GameLayers.Friendly;
        root.Tag = NpcBuilder.FleshTag;
        root.Transform.LocalPosition = feet + new Vector3(0f, 1f, 0f);
        root.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        var body = root.AddComponent<CapsuleCollider>();
        body.Height = 1.9f;
        body.Radius = 0.33f;
        NpcFigure.Build(root, Look, 1f);
        return root;
    }

    /// <summary>A fighter for the friendly spawner: Zorelle's behaviour and gun under Vantor's name and jacket.</summary>
    public static SceneObject Ally(Transform? player, PartnerSounds? sounds)
    {
        var ally = PartnerBuilder.Template(player, sounds);
        ally.Name = Name;
        var renderers = ally.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.Material == null) continue;
            if (r.Material.Color == PartnerBuilder.Look.Uniform) r.Material = Material.Lit(Look.Uniform);
            else if (r.Material.Color == PartnerBuilder.Look.Headgear) r.Material = Material.Lit(Look.Headgear);
        }
        return ally;
    }
}
