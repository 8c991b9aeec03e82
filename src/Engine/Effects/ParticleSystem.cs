using System.Numerics;

namespace Engine;

public enum EmitShape { Point, Sphere, Hemisphere, Cone }

/// <summary>A number of particles emitted at a time into the cycle, repeated <see cref="Cycles"/> times.</summary>
public readonly record struct ParticleBurst(float TimeSeconds, int Count, int Cycles = 1, float IntervalSeconds = 0.01f);

/// <summary>
/// Particles simulated in game time by the effects system (after every ILateUpdate) and drawn as
/// camera-facing quads, one draw each. A cycle lasts <see cref="Duration"/>; looping systems start
/// the next cycle at once, others stop emitting and end when their last particle dies.
/// Particles live in a fixed pool of <see cref="MaxParticles"/>; a steady system allocates nothing.
/// Play, Stop, Pause and Clear reach the particle systems on child objects too, unless told not to.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size, Rotation;
        public Color Color;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private Material[] _materials = Array.Empty<Material>();
    private int _alive;
    private float _time;            // seconds into the current cycle, after the start delay
    private float _delayLeft;
    private float _emitCarry;
    private int[] _burstDone = Array.Empty<int>();
    private System.Random _random = new(1);
    private Bounds _bounds;
    private readonly List<ParticleSystem> _family = new();

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    /// <summary>Clear and play each time the object is switched on (pooled effects rely on it).</summary>
    public bool PlayOnEnable { get; set; } = true;
    public float StartDelay { get; set; }
    public float StartLifetime { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = -1f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = -1f;
    public float StartSize { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = -1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }
    /// <summary>Particle roll in radians (the muzzle flash is turned to the shooter's yaw through it).</summary>
    public float StartRotation { get; set; }
    /// <summary>Colour reached at the end of a particle's life (alpha 0 fades it out).</summary>
    public Color? EndColor { get; set; }
    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Multiple of 9.81 m/s² pulling particles down.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Share of velocity lost per second (0 none, 1 all).</summary>
    public float Drag { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public EmitShape Shape { get; set; } = EmitShape.Cone;
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle of the cone around the object's forward, in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Particles stay where they were emitted (true) or move with the object (false).</summary>
    public bool WorldSpace { get; set; } = true;
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Plane;
    public int MaxParticles { get; set; } = 200;

    /// <summary>Seeds this system's own random source; effects never draw from the game's <see cref="Rng"/>.</summary>
    public int RandomSeed { set => _random = new System.Random(value); }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsEmitting { get; private set; }
    public int ParticleCount => _alive;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public override Bounds Bounds => _alive > 0 ? _bounds : new Bounds(Transform.Position, Vector3.Zero);

    protected internal override void OnEnable()
    {
        SceneObject.World!.GetSystem<EffectsSystem>().Add(this);
        if (PlayOnEnable) { StopSelf(clear: true); PlaySelf(); }
    }

    protected internal override void OnDisable()
    {
        StopSelf(clear: true);
        SceneObject.World?.FindSystem<EffectsSystem>()?.Remove(this);
    }

    /// <summary>Starts emitting from the start of a cycle; a playing system goes on as it is, a paused one resumes.</summary>
    public void Play(bool withChildren = true) { foreach (var p in Family(withChildren)) p.PlaySelf(); }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false) { foreach (var p in Family(withChildren)) p.StopSelf(clear); }

    /// <summary>Freezes simulation and emission until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true) { foreach (var p in Family(withChildren)) if (p.IsPlaying) p.IsPaused = true; }

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear(bool withChildren = true) { foreach (var p in Family(withChildren)) p._alive = 0; }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count) { for (int i = 0; i < count; i++) Spawn(); }

    /// <summary>True while playing or while any particle (children included) is alive.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var p in Family(withChildren)) if (p.IsPlaying || p._alive > 0) return true;
        return false;
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        _family.Clear();
        if (withChildren) SceneObject.GetComponentsInChildren(_family, includeInactive: true);
        else _family.Add(this);
        return _family;
    }

    private void PlaySelf()
    {
        if (IsPaused) { IsPaused = false; return; }
        if (IsPlaying) return;
        IsPlaying = true;
        IsEmitting = true;
        _time = 0f;
        _delayLeft = StartDelay;
        _emitCarry = 0f;
        ResetBursts();
    }

    private void StopSelf(bool clear)
    {
        IsEmitting = false;
        IsPaused = false;
        if (clear) _alive = 0;
        // With particles still alive the system counts as stopped, as the game expects after Stop.
        IsPlaying = false;
    }

    private void ResetBursts()
    {
        if (_burstDone.Length != Bursts.Count) _burstDone = new int[Bursts.Count];
        else Array.Clear(_burstDone);
    }
}
