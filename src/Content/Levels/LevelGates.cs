/*
 * Builds one scene object per gate of the layout, all under a "Gates" parent. Each gate has two
 * separate children: the panel that is seen, carrying its band, and an unseen collider that blocks
 * the way. A GateOpener on the gate receives both, with the zone to wait on, the panel's two
 * heights, the grid cells the gate covers and its sound. The zones must already exist and stand in
 * the layout's order, because a gate finds its own by number.
 */
using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>The layout's gates: a wall-high block on each, darker than any ground, with a gold band along its top (the camera sees tops best) so it reads as a way that opens.</summary>
internal static class LevelGates
{
    public static readonly Color Gate = Color.FromHex("#262b35");
    public static readonly Color Band = LevelPalette.Door;

    public static void Add(SceneObject root, LevelLayout layout, IReadOnlyList<MobsSpawnZone> zones)
    {
        if (layout.Gates.Count == 0) return;
        var look = new Material(Gate, "Gate");
        var band = new Material(Band, "GateBand");
        var all = new SceneObject("Gates");
        all.Transform.SetParent(root.Transform, worldPositionStays: false);
        float h = LevelBuilder.WallHeight;
        foreach (var g in layout.Gates)
        {
            var a = layout.CellCentre(g.From.Col, g.From.Row);
            var b = layout.CellCentre(g.To.Col, g.To.Row);
            // Both corners belong to the gate, hence the + 1: columns 4 to 6 in one row with cells
            // of 2 give 6 by 2 units.
            var size = new Vector3((g.To.Col - g.From.Col + 1) * layout.CellSize, h, (g.To.Row - g.From.Row + 1) * layout.CellSize);
            var gate = new SceneObject("Gate");
            gate.Transform.SetParent(all.Transform, worldPositionStays: false);
            gate.Transform.LocalPosition = new Vector3((a.X + b.X) * 0.5f, 0f, (a.Z + b.Z) * 0.5f);

            var panel = new SceneObject("Panel");
            panel.Transform.SetParent(gate.Transform, worldPositionStays: false);
            panel.Transform.LocalPosition = new Vector3(0f, h * 0.5f, 0f);
            panel.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Box; m.MeshScale = size * 0.96f; m.Material = look; });
            var stripe = new SceneObject("Band");
            stripe.Transform.SetParent(panel.Transform, worldPositionStays: false);
            // The panel is 0.96 h tall, so 0.48 h is its top, and 0.03 is half the band's
            // thickness. As the panel's child the band moves with it.
            stripe.Transform.LocalPosition = new Vector3(0f, h * 0.48f + 0.03f, 0f);
            // The band runs along the longer side; a square gate takes the X side.
            var along = size.X >= size.Z ? new Vector3(size.X * 0.88f, 0.06f, size.Z * 0.3f) : new Vector3(size.X * 0.3f, 0.06f, size.Z * 0.88f);
            stripe.AddComponent<MeshRenderer>(m => { m.Mesh = PrimitiveMesh.Box; m.MeshScale = along; m.Material = band; });

            var blocker = new SceneObject("GateCollider") { Layer = Layers.Default };
            blocker.Transform.SetParent(gate.Transform, worldPositionStays: false);
            blocker.Transform.LocalPosition = new Vector3(0f, h * 0.5f, 0f);
            blocker.AddComponent<BoxCollider>(c => c.Size = size);
            // Marked, so that switching it off bakes the mobs' walking mesh again with the way open.
            blocker.AddComponent<NavMeshObstacle>();

            var gridCells = LevelMobs.GridCells(layout, c => c.Col >= g.From.Col && c.Col <= g.To.Col && c.Row >= g.From.Row && c.Row <= g.To.Row);
            var audio = Audio.SoundContent.AddDoorAudio(gate);
            gate.AddComponent<GateOpener>(o =>
            {
                // Gate zones count from 1, the list from 0; a number past the list's end leaves
                // the opener without a zone.
                o.zone = g.Zone - 1 < zones.Count ? zones[g.Zone - 1] : null;
                o.blocker = blocker;
                o.panel = panel.Transform;
                o.closedY = h * 0.5f;
                // Lowered this far, the panel's top lies just under the floor.
                o.openY = -h * 0.5f - 0.05f;
                o.gridCells.AddRange(gridCells);
                o.openAudio = audio;
            });
        }
    }
}
