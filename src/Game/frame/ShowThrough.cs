using Engine;

/// <summary>
/// Keeps the hero and the mobs readable behind what stands in front of them: the mobs show through the
/// walls as silhouettes, the hero through the walls and the mobs.
/// </summary>
public static class ShowThrough
{
    public const int Mobs = 1, Hero = 2;

    public static readonly Color MobSilhouette = Color.FromHex("#ff8a7a").WithAlpha(0.5f);
    public static readonly Color HeroSilhouette = Color.FromHex("#a8ecff").WithAlpha(0.7f);

    /// <summary>Puts every solid shape under <paramref name="root"/> in <paramref name="group"/>.</summary>
    public static void Mark(SceneObject root, int group, Color silhouette)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            Mark(r.Material, r.Mesh, group, silhouette);
    }

    public static void Mark(Material m, PrimitiveMesh mesh, int group, Color silhouette)
    {
        // Flat shapes (marks, shadows, tells) lie on the floor and need no silhouette.
        if (mesh is PrimitiveMesh.Plane or PrimitiveMesh.Disc or PrimitiveMesh.Ring) return;
        m.SetFloat(Material.ShowThroughProperty, group);
        m.SetColor(Material.ShowThroughColorProperty, silhouette);
    }
}
