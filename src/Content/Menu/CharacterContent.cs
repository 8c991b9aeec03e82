/*
 * Supplies the hero looks as prefabs and builds the menu row that picks among them. Looks turns
 * each entry of HeroLooks.All into a prefab whose factory calls Figure, so the figure is described
 * here but made by the factory. AddPicker creates the point where a look stands, the name label
 * and the name field, then gives them with the looks to a CharacterSelector. The arrow buttons
 * call that selector through its static instance.
 */
using System.Numerics;
using Content.Levels;
using Content.Scenes;
using Engine;

namespace Content.Menu;

/// <summary>The hero looks of the main menu's picker and the picker's row: previous, the look's name, next, and the player's name.</summary>
internal static class CharacterContent
{
    /// <summary>
    /// Evaluated once, when the class is first used. The order of HeroLooks.All is kept, so an
    /// index into one is valid for the other.
    /// </summary>
    public static readonly Prefab[] Looks = Player.HeroLooks.All
        .Select(l => new Prefab("Player" + l.Name, () => Figure(l.Body, l.Limbs, l.Trim, l.Hat, l.Wide))).ToArray();

    public static CharacterSelector AddPicker(World world, SceneObject root, UIWidget bottomBar, WorldMapController map)
    {
        // The row is added beside the bottom bar, not inside it, so the bar must already have a
        // parent. The map's camera container must exist too, since the next object hangs on it.
        var b = bottomBar.SceneObject.Transform.Parent!.SceneObject;
        // The look stands on the map just above the bottom bar, at the right, travelling with the camera.
        var point = new SceneObject("CharacterPoint");
        point.Transform.SetParent(map.cameraContainerObj!.Transform, worldPositionStays: false);
        point.Transform.LocalPosition = new Vector3(3.1f, 0f, -5.3f);
        // Half a turn about the vertical axis, so the look faces the opposite way to the camera
        // container.
        point.Transform.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
        point.AddComponent<Bob>(bob => bob.Height = 0.08f);

        var lookName = Ui.Label(b, "LookName", "", 34, new Vector3(-215, 55, 0), 7);
        var field = Ui.Child(b, "PlayerName", new Vector3(160, 55, 0)).AddComponent<UITextField>(f =>
        {
            f.Width = 340;
            f.Height = 76;
            f.MaxLength = 14;
            f.FontSize = 36;
            f.Placeholder = "your name";
            f.Depth = 7;
        });
        var selector = root.AddComponent<CharacterSelector>(s =>
        {
            s.characters = Looks;
            s.characterPoint = point.Transform;
            s.characterNameLabel = lookName;
            s.playerNameLabel = field;
            s.listNames.AddRange(MainMenuContent.NameList);
        });
        Ui.Button(b, "PrevLook", "<", new Vector3(-320, 55, 0), new Vector2(64, 64), LevelPalette.Panel, () => CharacterSelector.instance?.PrevCharacterClick(), 6, 40);
        Ui.Button(b, "NextLook", ">", new Vector3(-110, 55, 0), new Vector2(64, 64), LevelPalette.Panel, () => CharacterSelector.instance?.NextCharacterClick(), 6, 40);
        return selector;
    }

    // A small figure: body, head, arms and an optional hat, in the look's colours.
    private static SceneObject Figure(Color body, Color limbs, Color trim, bool hat, bool wide)
    {
        // The parts stack upward from the origin: legs 0 to 0.6, body 0.55 to 1.15, head 1.16 to
        // 1.54. The belt covers the overlap at the waist and is 0.02 larger than the body, so
        // their faces do not coincide.
        var o = new SceneObject("Look");
        float w = wide ? 0.75f : 0.55f;
        MainMenuScene.Shape(o, "Shadow", PrimitiveMesh.Disc, Palette.Shadow, new Vector3(0, 0.02f, 0), new Vector3(1.1f, 1f, 1.1f), outline: false, unlit: true);
        MainMenuScene.Shape(o, "Legs", PrimitiveMesh.Box, limbs, new Vector3(0, 0.3f, 0), new Vector3(w * 0.8f, 0.6f, 0.35f));
        MainMenuScene.Shape(o, "Body", PrimitiveMesh.Box, body, new Vector3(0, 0.85f, 0), new Vector3(w, 0.6f, 0.4f));
        MainMenuScene.Shape(o, "Belt", PrimitiveMesh.Box, trim, new Vector3(0, 0.6f, 0), new Vector3(w + 0.02f, 0.1f, 0.42f));
        MainMenuScene.Shape(o, "Head", PrimitiveMesh.Box, Color.FromHex("#f0c9a0"), new Vector3(0, 1.35f, 0), new Vector3(0.38f, 0.38f, 0.38f));
        // Arm positions follow the body width. For a wide look w is 0.75, so the arm's centre is
        // 0.475 out and its inner side 0.395, just clear of the body's side at 0.375.
        MainMenuScene.Shape(o, "ArmL", PrimitiveMesh.Box, limbs, new Vector3(-w / 2 - 0.1f, 0.85f, 0), new Vector3(0.16f, 0.55f, 0.18f));
        MainMenuScene.Shape(o, "ArmR", PrimitiveMesh.Box, limbs, new Vector3(w / 2 + 0.1f, 0.85f, 0), new Vector3(0.16f, 0.55f, 0.18f));
        if (hat) MainMenuScene.Shape(o, "Hat", PrimitiveMesh.Box, trim, new Vector3(0, 1.6f, 0), new Vector3(0.5f, 0.14f, 0.5f));
        else MainMenuScene.Shape(o, "Band", PrimitiveMesh.Box, trim, new Vector3(0, 1.45f, 0), new Vector3(0.4f, 0.08f, 0.4f));
        return o;
    }
}
