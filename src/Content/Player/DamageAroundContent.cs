/*
 * Builds the hero's ring as a child object, with the blades under a separate pivot so they can
 * turn without the floor circle. It starts hidden, and DamageAroundRing, placed on the hero,
 * receives the ring, the pivot and the radius.
 */
using System.Numerics;
using Engine;

namespace Content.Player;

/// <summary>The damage-around ring on the hero: a faint circle on the floor and three blades turning on it.</summary>
internal static class DamageAroundContent
{
    /// <summary>
    /// The one measure behind the drawn circle, the blades' distance and the radius given to
    /// DamageAroundRing, so they change together.
    /// </summary>
    public const float Radius = 2.2f;
    private static readonly Color Blade = Color.FromHex("#fee440");

    public static void Add(SceneObject hero, PlayerController player)
    {
        // The hero's root stands a unit above the floor.
        var ring = new SceneObject("DamageAround");
        ring.Transform.SetParent(hero.Transform, worldPositionStays: false);
        // With the root 1 above the floor, -0.94 leaves the circle 0.06 clear of it.
        ring.Transform.LocalPosition = new Vector3(0f, -0.94f, 0f);
        var look = new Material(Blade.WithAlpha(0.5f), "DamageAroundRing") { Unlit = true, Outline = false };
        ring.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Ring; r.MeshScale = new Vector3(Radius * 2f, 1f, Radius * 2f); r.Material = look; });
        var spinner = new SceneObject("Blades");
        spinner.Transform.SetParent(ring.Transform, worldPositionStays: false);
        spinner.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var bladeLook = new Material(Blade, "DamageAroundBlade");
        for (int i = 0; i < 3; i++)
        {
            float a = i * 120f * MathUtil.Deg2Rad;
            var blade = new SceneObject("Blade" + i);
            blade.Transform.SetParent(spinner.Transform, worldPositionStays: false);
            blade.Transform.LocalPosition = new Vector3(MathF.Sin(a) * Radius * 0.92f, 0f, MathF.Cos(a) * Radius * 0.92f);
            // The extra 90 degrees lays each blade's long side along the circle; without it the
            // blades would point outward like spokes.
            blade.Transform.LocalRotation = MathUtil.FromEuler(0f, i * 120f + 90f, 0f);
            blade.AddComponent<MeshRenderer>(r => { r.Mesh = PrimitiveMesh.Box; r.MeshScale = new Vector3(0.12f, 0.12f, 0.9f); r.Material = bladeLook; });
        }
        ring.AddComponent<SwordsColldown>(s => s.playerController = player);
        ring.SetActive(false);
        hero.AddComponent<DamageAroundRing>(d => { d.player = player; d.ring = ring; d.spinner = spinner.Transform; d.radius = Radius; });
    }
}
