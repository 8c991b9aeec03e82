using System.Collections;
using Content.Levels;
using Engine;

namespace Content.Debug;

/// <summary>
/// The real start-up, then a location of five small empty rooms: each exit opens at once, two steps
/// up, so the perk choice between levels comes after a few seconds each time.
/// </summary>
internal static class PerkChoiceScene
{
    private const string Room = """
        title: Perks
        ---
        ##E##
        #...#
        #...#
        #.S.#
        #####
        """;

    [DebugScene("Perks", "five empty rooms as one location: walk up onto the open exit and the perk choice follows")]
    public static void Build(World world)
    {
        Scenes.StartupScene.Build(world);
        var names = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            names.Add($"Debug.Perks.{i}");
            LevelContent.RegisterLevel(world, names[i], Room);
        }
        foreach (var root in world.Roots)
            if (root.GetComponent<ScenesManager>() != null)
                root.AddComponent<EnterRooms>(e => e.levelNames.AddRange(names));
    }

    private sealed class EnterRooms : Component
    {
        public readonly List<string> levelNames = new();

        protected override void Start() => StartRoutine(Enter());

        private IEnumerator Enter()
        {
            var scenes = GetComponent<ScenesManager>()!;
            yield return Wait.Until(() => Loader.IsDone && scenes.SceneLoaded);
            if (WorldMapManager.instance is not { } map) yield break;
            var location = new LocationConfiguration { ID = "debug.perks", name = "Perks" };
            location.levelNames.AddRange(levelNames);
            map.currentLocation = location;
            scenes.EnterCurrentLocation();
        }
    }
}
