namespace Engine;

/// <summary>
/// Advances every enabled animator once per frame, after every IUpdate (so parameters set in Update
/// show the same frame, and those set in LateUpdate the next). Per animator: time, events,
/// transition, pose onto its rig, the hand-goal pass, then the hands are solved.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _walk = new();
    private readonly RigPose _pose = new();
    private readonly RigPose _scratch = new();

    public int Order => 100;
    public int Count => _animators.Count;

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);

    public void Update(float dt)
    {
        // Events may switch animators on or off; walk a copy and skip the ones gone quiet.
        _walk.Clear();
        _walk.AddRange(_animators);
        foreach (var a in _walk)
        {
            if (!a.IsActiveAndEnabled) continue;
            a.Advance(dt);
            if (!a.IsActiveAndEnabled) continue;
            var rig = a.Rig;
            if (rig != null && rig.IsActiveAndEnabled)
            {
                a.EvaluatePose(_pose, _scratch);
                rig.ApplyPose(_pose);
            }
            a.RunIKPass();
            if (rig != null && rig.IsActiveAndEnabled) rig.SolveGoals(a);
        }
    }

    public void SceneUnloaded() => _animators.RemoveAll(static a => !a.IsActiveAndEnabled);
}
