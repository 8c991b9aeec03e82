using Engine;

/// <summary>
/// The level's dead mobs kept for the next release of their template: a mob whose removal is over is
/// parked here switched off and comes back as a new one (<see cref="BaseBot.PrepareReuse"/>,
/// <see cref="BaseBot.Revive"/>), so a long fight stops building object trees once its crowd has
/// peaked. The parked mobs are roots of the level's scene and go with it.
/// </summary>
public sealed class MobPool
{
    private readonly Dictionary<Prefab, Stack<BaseBot>> _parked = new();

    /// <summary>Mobs parked now, of every template.</summary>
    public int Count { get; private set; }

    /// <summary>A parked mob of <paramref name="template"/>, still switched off; none when there is none.</summary>
    public BaseBot? Take(Prefab template)
    {
        if (!_parked.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var bot = stack.Pop();
            Count--;
            // A parked mob can go with its scene before the pool hears of it.
            if (SceneObject.Exists(bot.SceneObject)) return bot;
        }
        return null;
    }

    /// <summary>Parks a dead, switched-off mob of a known template; false (nothing kept) otherwise.</summary>
    public bool Give(BaseBot bot)
    {
        var template = bot.Template;
        if (template == null || !bot.Reusable || !bot.IsKilled || !SceneObject.Exists(bot.SceneObject) || bot.SceneObject.ActiveSelf) return false;
        if (!_parked.TryGetValue(template, out var stack)) _parked[template] = stack = new Stack<BaseBot>();
        stack.Push(bot);
        Count++;
        return true;
    }
}
