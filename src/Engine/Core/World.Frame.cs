namespace Engine;

public sealed partial class World
{
    /// <summary>Longest frame the game simulates; a longer one (a stall, a dragged window) is cut to this.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>
    /// The engine's systems, made with every world, in the order every phase walks them: physics first
    /// (its contact call-ins end a fixed step), navigation moves agents before animators read their speed,
    /// tweens before the interface so widgets lay out this frame's values, then animation, effects and
    /// audio. Their <see cref="IWorldSystem.Order"/> values keep the same order for systems added later.
    /// </summary>
    private static readonly Func<IWorldSystem>[] s_engineSystems =
    [
        static () => new PhysicsWorld(),
        static () => new NavigationSystem(),
        static () => new TweenSystem(),
        static () => new UISystem(),
        static () => new AnimationSystem(),
        static () => new EffectsSystem(),
        static () => new AudioSystem(),
    ];

    /// <summary>
    /// Runs one frame. The phases, in order:
    /// <list type="number">
    /// <item>Time: the real frame time (clamped to <see cref="MaxFrameSeconds"/>) is scaled by the time scale.</item>
    /// <item>Input: each system's BeforeInput may write the pointer and keys (the host has already polled the
    ///   backend), then pointer and keys become touches and key edges.</item>
    /// <item>Join: systems added since the last frame join the walks; components enabled since the last frame get
    ///   Start (in the order they were enabled) and join the frame lists.</item>
    /// <item>Fixed steps: while the accumulator holds a whole 0.02 s step, up to <see cref="MaxFixedStepsPerFrame"/>:
    ///   every <see cref="IFixedUpdate"/>, then each system's FixedStep (physics and its contact call-ins).</item>
    /// <item>Routines: every routine whose wait is over resumes, in the order they were started.</item>
    /// <item>Update: every <see cref="IUpdate"/>, then each system's Update (navigation, animation).</item>
    /// <item>Late update: every <see cref="ILateUpdate"/>, then each system's LateUpdate (tweens, particles, audio).</item>
    /// <item>Commit: delayed and queued destructions run (OnDisable, then OnDestroy children first).</item>
    /// <item>Scene switch: a scene load asked for during the frame replaces the scene.</item>
    /// </list>
    /// Drawing is separate (<see cref="Draw"/>) so that a host can step without drawing.
    /// Components joining or leaving the lists during a walk take effect at the next Join or Commit;
    /// a component switched off during a walk is skipped at once. Each phase walks the systems in the
    /// order of <see cref="s_engineSystems"/>; a system added later (<see cref="AddSystem"/>) joins at the
    /// next Join or the next <see cref="Draw"/>, so no walk ever sees the list change.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        var t = Timings;
        long at = t.Begin();
        MakeCurrent();
        Time.BeginFrame(Math.Clamp(realDeltaSeconds, 0f, MaxFrameSeconds));
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeInput(Input);
        Input.BeginFrame(Time);

        CommitSystems();
        CommitJoins();
        long other = t.Ticks(FramePhase.Other, at, out at);
        RunFixedSteps();
        at = t.Add(FramePhase.FixedSteps, at);
        Routines.StepAll();
        at = t.Add(FramePhase.Routines, at);
        // Updates and the systems' steps interleave (every Update, the systems, every LateUpdate, the
        // systems again), and the rest of the step comes in two pieces: each phase's pieces are summed
        // and booked once.
        RunUpdates();
        long updates = t.Ticks(FramePhase.Updates, at, out at);
        for (int i = 0; i < _systems.Count; i++) _systems[i].Update(Time.DeltaTime);
        long systems = t.Ticks(FramePhase.Systems, at, out at);
        RunLateUpdates();
        updates += t.Ticks(FramePhase.Updates, at, out at);
        for (int i = 0; i < _systems.Count; i++) _systems[i].LateUpdate(Time.DeltaTime);
        systems += t.Ticks(FramePhase.Systems, at, out at);
        t.Book(FramePhase.Updates, updates);
        t.Book(FramePhase.Systems, systems);
        CommitDestructions();
        Scenes.CommitPendingLoad();
        Input.EndFrame();
        other += t.Ticks(FramePhase.Other, at, out _);
        t.Book(FramePhase.Other, other);
        t.EndStep();
    }

    /// <summary>How long each phase of the frames took (<see cref="FrameTimings"/>): for the debug overlay and the benchmarks.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>Draws every enabled camera in order of depth, then each system's overlay (interface, debug text).</summary>
    public void Draw()
    {
        long at = Timings.Begin();
        MakeCurrent();
        CommitSystems();
        var g = Graphics;
        g.BeginFrame();
        _sortedCameras.Clear();
        _sortedCameras.AddRange(_cameras);
        _sortedCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var cam in _sortedCameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            var view = cam.GetView(g.Width, g.Height);
            var frustum = cam.GetFrustum();
            g.BeginCamera(in view);
            // What the camera cannot see is not drawn: a level holds far more than one screen.
            foreach (var r in _renderers)
                if (r.IsActiveAndEnabled && (cam.CullingMask & (1 << r.SceneObject.Layer)) != 0 && frustum.Touches(r.Bounds))
                    r.Draw(g, cam);
            foreach (var s in _systems) s.DrawWorld(g, cam);
            g.EndCamera();
        }
        foreach (var s in _systems) s.DrawOverlay(g);
        g.EndFrame();
        Timings.Add(FramePhase.Drawing, at);
        Timings.EndDraw();
    }

    private readonly List<Camera> _sortedCameras = new();

    private void CommitJoins()
    {
        if (_listsDirty) CompactLists();
        // Start may enable more components; those join next frame, so walk a snapshot.
        _joiningNow.Clear();
        _joiningNow.AddRange(_joining);
        _joining.Clear();
        foreach (var c in _joiningNow)
        {
            c.PendingJoin = false;
            if (!c.WantListed || c.IsDestroyed || c.Listed) continue;
            if (!c.Started)
            {
                c.Started = true;
                Invoke(c, static x => x.Start(), "Start");
                if (!c.WantListed || c.IsDestroyed) continue;
            }
            c.Listed = true;
            _listedComponents.Add(c);
            if (c is IUpdate u) _updates.Add(u);
            if (c is ILateUpdate l) _lateUpdates.Add(l);
            if (c is IFixedUpdate f) _fixedUpdates.Add(f);
        }
    }

    private void CompactLists()
    {
        _listsDirty = false;
        _updates.RemoveAll(static u => !((Component)u).WantListed);
        _lateUpdates.RemoveAll(static u => !((Component)u).WantListed);
        _fixedUpdates.RemoveAll(static u => !((Component)u).WantListed);
        foreach (var c in _listedComponents) if (!c.WantListed) c.Listed = false;
        _listedComponents.RemoveAll(static c => !c.Listed);
    }

    private void RunFixedSteps()
    {
        Time.FixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            try
            {
                int n = _fixedUpdates.Count;
                for (int i = 0; i < n; i++)
                {
                    var f = _fixedUpdates[i];
                    var c = (Component)f;
                    if (!c.WantListed) continue;
                    try { f.FixedUpdate(); }
                    catch (Exception e) { Log.Error($"FixedUpdate of {c} threw: {e.Message}"); Log.Exception(e); }
                }
                for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(Time.FixedDeltaTime);
            }
            finally { Time.InFixedStep = false; }
        }
        if (steps == MaxFixedStepsPerFrame && Time.FixedAccumulator >= Time.FixedDeltaTime)
            Time.FixedAccumulator %= Time.FixedDeltaTime;
        Time.FixedStepsThisFrame = steps;
    }

    private void RunUpdates()
    {
        int n = _updates.Count;
        for (int i = 0; i < n; i++)
        {
            var u = _updates[i];
            var c = (Component)u;
            if (!c.WantListed) continue;
            try { u.Update(); }
            catch (Exception e) { Log.Error($"Update of {c} threw: {e.Message}"); Log.Exception(e); }
        }
    }

    private void RunLateUpdates()
    {
        int n = _lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var u = _lateUpdates[i];
            var c = (Component)u;
            if (!c.WantListed) continue;
            try { u.LateUpdate(); }
            catch (Exception e) { Log.Error($"LateUpdate of {c} threw: {e.Message}"); Log.Exception(e); }
        }
    }

    private void CommitDestructions()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (Time.GameTimeExact + 1e-9 < at) continue;
            _delayedDestroys.RemoveAt(i);
            Destroy(obj, 0f);
        }
        // Destruction call-ins may destroy more; keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var cs = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in cs) DestroyComponentNow(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs) DestroyImmediate(o);
            }
        }
    }

    /// <summary>Destroys every root not marked to survive scene loads; systems forget the scene.</summary>
    internal void UnloadScene()
    {
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesSceneLoad) DestroyImmediate(root);
        _delayedDestroys.RemoveAll(static d => d.Obj.IsDestroyed);
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneUnloaded();
        if (_listsDirty) CompactLists();
    }
}
