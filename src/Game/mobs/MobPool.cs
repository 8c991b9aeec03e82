using System.Collections;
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

    /// <summary>Releases served by a parked mob, and those that had to build one, since the level began.</summary>
    public int Reused { get; private set; }
    public int Built { get; internal set; }

    /// <summary>A parked mob of <paramref name="template"/>, still switched off; none when there is none.</summary>
    public BaseBot? Take(Prefab template)
    {
        if (!_parked.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var bot = stack.Pop();
            Count--;
            // A parked mob can go with its scene before the pool hears of it.
            if (!SceneObject.Exists(bot.SceneObject)) continue;
            Reused++;
            bot.IsParked = false;
            return bot;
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
        bot.IsParked = true;
        Count++;
        return true;
    }

    // Removals under way, in the order the mobs died. One routine on the level walks them all, so a
    // death starts no routine of its own.
    private struct Removal
    {
        public BaseBot Bot;
        public SceneObject? Effect;
        public double Due;
        public bool Vanished;
    }

    private readonly List<Removal> _removals = new();
    private Routine? _removing;
    private GameController? _level;

    /// <summary>Mobs that died and are not parked yet.</summary>
    public int Dying => _removals.Count;

    /// <summary>Starts the removal of a mob that has just died: its body lies for its dead time, then goes.</summary>
    public void Bury(BaseBot bot, GameController level)
    {
        var time = level.SceneObject.World?.Time;
        if (time == null) return;
        _level = level;
        _removals.Add(new Removal { Bot = bot, Due = time.GameTimeExact + bot.deadTime });
        if (_removing == null || _removing.IsDone) _removing = level.StartRoutine(Removals());
    }

    private IEnumerator Removals()
    {
        while (true)
        {
            if (_level?.SceneObject.World?.Time is { } time) Step(time.GameTimeExact);
            yield return null;
        }
    }

    private void Step(double now)
    {
        var pool = _level?.poolManager;
        for (int i = 0; i < _removals.Count; i++)
        {
            var r = _removals[i];
            if (now + 1e-9 < r.Due) continue;
            var mob = r.Bot.SceneObject;
            if (!r.Vanished)
            {
                if (SceneObject.Exists(mob)) r.Bot.Vanish(pool, out r.Effect);
                r.Vanished = true;
                r.Due = now + 2f;
                _removals[i] = r;
                continue;
            }
            _removals.RemoveAt(i--);
            if (r.Effect != null && pool != null && SceneObject.Exists(r.Effect))
            {
                r.Effect.GetComponent<ParticleSystem>()?.Stop();
                pool.ReturnToPool(BaseBot.MobDeadParticle, r.Effect);
            }
            if (!SceneObject.Exists(mob)) continue;
            // Kept for the next release of its template; a destroyed mob tells the level itself.
            if (Give(r.Bot)) _level!.OnMobDeleted(r.Bot.Transform.Position);
            else SceneObject.Destroy(mob);
        }
    }
}
