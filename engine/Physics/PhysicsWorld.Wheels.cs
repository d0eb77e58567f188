using System.Numerics;
using Jitter2;

namespace Kerbside.Engine.Physics;

// The wheels' part of the step: their rays before the solver, their suspension and tyres in its sub-steps.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _wheelBodies = new();        // awake bodies with wheels, this step
    private readonly List<WheelCollider> _stepWheels = new();     // their wheels taking part, body by body
    private readonly List<int> _wheelStarts = new();              // where each body's wheels start (and the end)
    private readonly List<bool> _wheelBodyAlone = new();          // whether none of the body's wheels stands on a body
    private readonly List<bool> _wheelBodyOnce = new();           // whether all of the body's wheels push once per step
    private int _substep;

    /// <summary>Casts every wheel's ground ray for the coming step; bodies that sleep keep still.</summary>
    private void PrepareWheels(float dt)
    {
        _wheelBodies.Clear();
        _stepWheels.Clear();
        _wheelStarts.Clear();
        _wheelBodyAlone.Clear();
        _wheelBodyOnce.Clear();
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            var wheels = rb.Wheels;
            if (wheels.Count == 0 || rb.IsKinematic) continue;
            var native = rb.StepNative!;
            if (!native.IsActive)
            {
                if (rb.WheelsDirty || !SprungMassesFit(rb)) ComputeSprungMasses(rb);
                bool driven = false;
                for (int i = 0; i < wheels.Count; i++) driven |= wheels[i].MotorTorque != 0f;
                if (driven) native.SetActivationState(true);
                else for (int i = 0; i < wheels.Count; i++) wheels[i].Rest();
                continue;
            }
            // The wheels that take part in this step, in the body's order; nothing can switch them on or off
            // before the step is done, so the sub-steps go through this list without asking again.
            // The same pass checks that the wheels still stand where their shares of the weight were worked out.
            int start = _stepWheels.Count;
            bool sprungMassesFit = !rb.WheelsDirty;
            for (int i = 0; i < wheels.Count; i++)
            {
                var wheel = wheels[i];
                sprungMassesFit &= wheel.SprungMassIsFor(wheel.Transform.LocalPosition);
                if (!wheel.IsActiveAndEnabled) continue;
                wheel.PlaceRay(rb);
                _stepWheels.Add(wheel);
            }
            if (!sprungMassesFit) ComputeSprungMasses(rb);
            int end = _stepWheels.Count;
            // The rays start from the body's pose; one tree query finds what any of them could meet, and each
            // ray is then tested against those few candidates only.
            GatherWheelGround(rb, _stepWheels, start, end);
            bool alone = true, once = true;
            for (int i = start; i < end; i++)
            {
                _stepWheels[i].Prepare(this, rb, dt, _gravity);
                alone &= !_stepWheels[i].StandsOnBody;
                once &= _stepWheels[i].OncePerStep;
            }
            _wheelBodies.Add(rb);
            _wheelStarts.Add(start);
            _wheelBodyAlone.Add(alone);
            _wheelBodyOnce.Add(once);
        }
        _wheelStarts.Add(_stepWheels.Count);
        _substep = 0;
    }

    /// <summary>Each solver sub-step: suspension, drive, brakes and tyres of every wheel on an awake body.</summary>
    private void WheelSubstep(TimeStep step)
    {
        bool first = _substep++ == 0;
        float g = _gravity.Length();
        int count = _wheelBodies.Count;
        for (int b = 0; b < count; b++)
        {
            // Wheels that push once per step do it in the first sub-step, for the whole step.
            bool once = _wheelBodyOnce[b];
            if (once && !first) continue;
            float dt = once ? step.StepDt : step.SubstepDt;
            // Two bodies in a row whose wheels stand on nothing that moves share nothing in their wheels' work, so
            // it goes turn about, wheel by wheel: each body's sums are the same as alone, in the same order, and
            // the processor has the two bodies' independent work side by side.
            if (b + 1 < count && _wheelBodyAlone[b] && _wheelBodyAlone[b + 1] && _wheelBodyOnce[b + 1] == once) SubstepPair(b++, dt, g, first);
            else SubstepBody(b, dt, g, first);
        }
    }

    private int PassesOf(int b) => _wheelBodyOnce[b] ? 1 : WheelIterations;

    private void SubstepBody(int b, float dt, float g, bool first)
    {
        var wheels = _stepWheels;
        var rb = _wheelBodies[b];
        int start = _wheelStarts[b], end = _wheelStarts[b + 1];
        for (int i = start; i < end; i++) wheels[i].BeginSubstep(rb, dt, g, first);
        if (!first) return;
        for (int i = start; i < end; i++) wheels[i].WarmStart(rb);
        // Several passes alternate their order so that no wheel is always solved last.
        for (int it = 0, passes = PassesOf(b); it < passes; it++)
        {
            if ((it & 1) == 0) for (int i = start; i < end; i++) wheels[i].SolveTyre(rb);
            else for (int i = end - 1; i >= start; i--) wheels[i].SolveTyre(rb);
        }
    }

    /// <summary>Bodies b and b + 1 as <see cref="SubstepBody"/> steps each, their wheels taken in turn.</summary>
    private void SubstepPair(int b, float dt, float g, bool first)
    {
        var wheels = _stepWheels;
        RigidBody ra = _wheelBodies[b], rc = _wheelBodies[b + 1];
        int sa = _wheelStarts[b], sc = _wheelStarts[b + 1], ec = _wheelStarts[b + 2];
        int na = sc - sa, nc = ec - sc, n = Math.Max(na, nc);
        for (int k = 0; k < n; k++)
        {
            if (k < na) wheels[sa + k].BeginSubstep(ra, dt, g, first);
            if (k < nc) wheels[sc + k].BeginSubstep(rc, dt, g, first);
        }
        if (!first) return;
        for (int k = 0; k < n; k++)
        {
            if (k < na) wheels[sa + k].WarmStart(ra);
            if (k < nc) wheels[sc + k].WarmStart(rc);
        }
        for (int it = 0, passes = PassesOf(b); it < passes; it++)
        {
            bool onward = (it & 1) == 0;
            for (int k = 0; k < n; k++)
            {
                if (k < na) wheels[onward ? sa + k : sc - 1 - k].SolveTyre(ra);
                if (k < nc) wheels[onward ? sc + k : ec - 1 - k].SolveTyre(rc);
            }
        }
    }

    private void FinishWheels(float dt)
    {
        for (int b = 0; b < _wheelBodies.Count; b++)
        {
            var wheels = _wheelBodies[b].Wheels;
            for (int i = 0; i < wheels.Count; i++) wheels[i].Finish(dt);
        }
        _wheelBodies.Clear();
        _stepWheels.Clear();
        _wheelStarts.Clear();
        _wheelBodyAlone.Clear();
        _wheelBodyOnce.Clear();
    }

    private static bool SprungMassesFit(RigidBody rb)
    {
        var wheels = rb.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            if (!wheels[i].SprungMassIsFor(wheels[i].Transform.LocalPosition)) return false;
        }
        return true;
    }

    /// <summary>
    /// Shares the body's mass among its wheels so that their weights balance about the centre of mass:
    /// the least-squares split with the right total and no tipping moment.
    /// </summary>
    private static void ComputeSprungMasses(RigidBody rb)
    {
        rb.WheelsDirty = false;
        var wheels = rb.Wheels;
        int n = wheels.Count;
        if (n == 0) return;
        var bt = rb.Transform;
        var inverseRot = Quaternion.Inverse(bt.Rotation);
        Span<float> xs = n <= 16 ? stackalloc float[n] : new float[n];
        Span<float> zs = n <= 16 ? stackalloc float[n] : new float[n];
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++)
        {
            var local = Vector3.Transform(wheels[i].Transform.Position - bt.Position, inverseRot) - rb.CenterOffset;
            xs[i] = local.X;
            zs[i] = local.Z;
            sx += local.X; sz += local.Z; sxx += local.X * local.X; szz += local.Z * local.Z; sxz += local.X * local.Z;
        }
        float mass = rb.Mass;
        // Solve [n sx sz; sx sxx sxz; sz sxz szz] λ = (M, 0, 0); weight_i = λ0 + λ1 x_i + λ2 z_i.
        double a = n, b = sx, c = sz, d = sxx, e = sxz, f = szz;
        double det = a * (d * f - e * e) - b * (b * f - e * c) + c * (b * e - d * c);
        double l0, l1, l2;
        if (Math.Abs(det) > 1e-9 * Math.Max(1.0, a * d * f))
        {
            l0 = mass * (d * f - e * e) / det;
            l1 = mass * -(b * f - c * e) / det;
            l2 = mass * (b * e - c * d) / det;
        }
        else
        {
            l0 = mass / n;
            l1 = l2 = 0;
        }
        float total = 0f;
        for (int i = 0; i < n; i++) total += MathF.Max(0f, (float)(l0 + l1 * xs[i] + l2 * zs[i]));
        for (int i = 0; i < n; i++)
        {
            float w = MathF.Max(0f, (float)(l0 + l1 * xs[i] + l2 * zs[i]));
            wheels[i].SetSprungMass(total > 0f ? w * mass / total : mass / n, wheels[i].Transform.LocalPosition);
        }
    }
}
