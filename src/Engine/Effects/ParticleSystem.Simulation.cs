/*
 * Emits, moves and draws the particles of one system. The effects system calls Simulate, which
 * runs Emit to turn elapsed time into Spawn calls, then Move to age, shift and remove particles
 * and rebuild the bounds. Draw reads the same pool and changes only the materials. The live
 * particles are the first _alive entries of _particles, so code that adds or removes one must keep
 * them packed.
 */
using System.Numerics;

namespace Engine;

public sealed partial class ParticleSystem
{
    private const float Gravity = 9.81f;

    internal void Simulate(float dt)
    {
        if (IsPaused || dt <= 0f) return;
        if (IsEmitting) Emit(dt);
        Move(dt);
        // A one-shot system ends once it has emitted its cycle and its last particle is gone.
        if (IsPlaying && !IsEmitting && _alive == 0) IsPlaying = false;
    }

    private void Emit(float dt)
    {
        // The part of the frame left after the delay still emits: with 0.1 s of delay left and a
        // dt of 0.25, _delayLeft becomes -0.15 and dt 0.15.
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float duration = MathF.Max(Duration, 0.01f);
        float from = _time, to = _time + dt;
        EmitBetween(from, MathF.Min(to, duration));
        if (to < duration) { _time = to; return; }
        if (!Looping) { _time = duration; IsEmitting = false; return; }
        // Next cycle: bursts fire again; a frame longer than a cycle runs at most one more.
        ResetBursts();
        // With a duration of 1, _time 0.9 and dt 0.3, the old cycle emits from 0.9 to 1.0 and the
        // new one from 0 to 0.2.
        _time = MathF.Min(to - duration, duration);
        EmitBetween(0f, _time);
    }

    private void EmitBetween(float from, float to)
    {
        // The fraction carries over, so low rates still emit: at 10 per second and 0.025 s a
        // frame, the carry grows by 0.25 and about every fourth frame spawns one.
        _emitCarry += EmissionRate * (to - from);
        int n = (int)_emitCarry;
        _emitCarry -= n;
        for (int i = 0; i < n; i++) Spawn();
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            while (_burstDone[b] < Math.Max(1, burst.Cycles))
            {
                float at = burst.TimeSeconds + _burstDone[b] * burst.IntervalSeconds;
                // A repeat waits until the cycle has passed its time; one due exactly at Duration
                // still fires as the cycle ends. _burstDone, not the from time, keeps it from
                // firing twice.
                if (at >= to && !(to >= Duration && at <= Duration)) break;
                _burstDone[b]++;
                for (int i = 0; i < burst.Count; i++) Spawn();
            }
        }
    }

    /// <summary>
    /// A negative max, or one not above min, means the fixed value min.
    /// </summary>
    private float Pick(float min, float max) => max < 0f || max <= min ? min : min + (float)_random.NextDouble() * (max - min);

    private void Spawn()
    {
        EnsurePool();
        // A full pool drops the new particle; no live one is replaced.
        if (_alive >= _particles.Length) return;
        var t = Transform;
        Vector3 dir = Shape switch
        {
            EmitShape.Point => t.Forward,
            EmitShape.Sphere => RandomDirection(),
            EmitShape.Hemisphere => Hemisphere(t.Up),
            _ => ConeDirection(t),
        };
        var local = Shape == EmitShape.Point ? Vector3.Zero : dir * ShapeRadius * (float)_random.NextDouble();
        ref var p = ref _particles[_alive++];
        p.Position = WorldSpace ? t.Position + local : local;
        p.Velocity = dir * Pick(StartSpeed, StartSpeedMax);
        p.Age = 0f;
        // The floor keeps Age / Lifetime in Draw from dividing by zero.
        p.Lifetime = MathF.Max(0.01f, Pick(StartLifetime, StartLifetimeMax));
        p.Size = Pick(StartSize, StartSizeMax);
        p.Rotation = StartRotation;
        p.Color = StartColorMax is { } c2 ? Color.Lerp(StartColor, c2, (float)_random.NextDouble()) : StartColor;
    }

    private Vector3 RandomDirection()
    {
        float z = (float)_random.NextDouble() * 2f - 1f;
        float a = (float)_random.NextDouble() * MathF.PI * 2f;
        // An even z with an even angle spreads directions evenly over the sphere, without crowding
        // at the poles.
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private Vector3 Hemisphere(Vector3 up)
    {
        var d = RandomDirection();
        return Vector3.Dot(d, up) < 0f ? -d : d;
    }

    private Vector3 ConeDirection(Transform t)
    {
        float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad);
        float a = (float)_random.NextDouble() * MathF.PI * 2f;
        // The square root spreads points evenly over the cone's disc; without it they would crowd
        // the centre.
        float r = MathF.Sqrt((float)_random.NextDouble()) * spread;
        var d = t.Forward + t.Right * (MathF.Cos(a) * r) + t.Up * (MathF.Sin(a) * r);
        return Vector3.Normalize(d);
    }

    private void EnsurePool()
    {
        int cap = Math.Max(1, MaxParticles);
        if (_particles.Length == cap) return;
        Array.Resize(ref _particles, cap);
        int old = _materials.Length;
        Array.Resize(ref _materials, cap);
        // Each slot has its own material because Draw writes that particle's colour into it.
        for (int i = old; i < cap; i++) _materials[i] = new Material(Color.White, "Particle") { Unlit = true, Outline = false };
        _alive = Math.Min(_alive, cap);
    }

    private void Move(float dt)
    {
        if (_alive == 0) return;
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        // The clamp stops a large Drag * dt from reversing the velocity; a drag of 0.5 over 0.1 s
        // keeps 0.95.
        float keep = Math.Clamp(1f - Drag * dt, 0f, 1f);
        var origin = WorldSpace ? Vector3.Zero : Transform.Position;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the live ones packed at the front.
                _particles[i] = _particles[--_alive];
                // The index stays put, so the particle just swapped in is aged this frame too.
                continue;
            }
            p.Velocity = p.Velocity * keep + gravity;
            p.Position += p.Velocity * dt;
            var at = p.Position + origin;
            float half = p.Size * 0.5f;
            min = Vector3.Min(min, at - new Vector3(half));
            max = Vector3.Max(max, at + new Vector3(half));
            i++;
        }
        if (_alive > 0) _bounds = Bounds.FromMinMax(min, max);
    }

    protected internal override void Draw(IGraphics g, Camera camera)
    {
        if (_alive == 0) return;
        var origin = WorldSpace ? Vector3.Zero : Transform.Position;
        // Quads face the camera: the plane's up (+Y) turned toward the viewer.
        var face = MathUtil.LookRotation(camera.Transform.Up, -camera.Transform.Forward);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            float size = p.Size * MathUtil.Lerp(1f, EndSizeFactor, life);
            if (size <= 0f) continue;
            var color = EndColor is { } end ? Color.Lerp(p.Color, end, life) : p.Color;
            if (color.A <= 0.003f) continue;
            var m = _materials[i];
            m.Color = color;
            // The right-hand factor applies first: the quad is turned to the camera, then rolled
            // about the view axis. Other meshes stay unrotated.
            var rot = Mesh == PrimitiveMesh.Plane ? Quaternion.CreateFromAxisAngle(-camera.Transform.Forward, p.Rotation) * face : Quaternion.Identity;
            var matrix = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(p.Position + origin);
            g.DrawMesh(Mesh, in matrix, m);
        }
    }
}
