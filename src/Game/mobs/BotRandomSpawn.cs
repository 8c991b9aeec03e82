using Engine;

/// <summary>Switches on one of its authored mob groups, chosen at random, when the level starts.</summary>
public sealed class BotRandomSpawn : Component
{
    public SceneObject[] spawnGroup = Array.Empty<SceneObject>();
    public int spawnvar;

    protected override void Start()
    {
        if (spawnGroup.Length == 0)
        {
            Log.Warning($"BotRandomSpawn '{Name}' has no groups to choose from.");
            return;
        }
        spawnvar = Rng.Range(0, spawnGroup.Length);
        spawnGroup[spawnvar]?.SetActive(true);
    }
}
