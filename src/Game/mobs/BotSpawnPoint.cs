using System.Numerics;
using Engine;

/// <summary>Places one mob of its template where it stands when the level starts.</summary>
public sealed class BotSpawnPoint : Component
{
    public Prefab? bot;

    protected override void Start()
    {
        if (bot == null)
        {
            Log.Error($"BotSpawnPoint '{Name}' has no mob template; set 'bot' in the level.");
            return;
        }
        var mob = SceneObject.Instantiate(bot, Transform.Position, Transform.Rotation);
        var agent = mob.GetComponent<NavMeshAgent>();
        if (agent != null) agent.Enabled = false;
        mob.Transform.SetPositionAndRotation(Transform.Position + new Vector3(0f, 1f, 0f), Transform.Rotation);
        mob.SetActive(true);
        // Switched on again at its final place, the agent attaches to the mesh there.
        if (agent != null) agent.Enabled = true;
    }
}
