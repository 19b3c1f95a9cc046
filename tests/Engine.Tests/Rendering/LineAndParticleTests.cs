/*
 * Checks colour gradients, line renderers and particle effects, from plain evaluation up to what
 * the host's Recorder counts as drawn. Particle tests mostly start from Effect, which loads one
 * silent effect into a seeded host and lets the test configure it, so each count comes only from
 * the rates and bursts that test asks for. Two tests also compare the thread's allocated bytes
 * before and after a call, and those need a first run to size the storage before measuring.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Engine.Tests.Rendering;

public class LineAndParticleTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]    // before the first key: held
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 0f, 1f, 1f)]     // after the last key: held
    public void GradientsBlendColourAndOpacityKeysSeparately(float t, float r, float g, float b, float a)
    {
        // Colour runs red, green, blue at 0, 0.5 and 1 while opacity runs 1, 0, 1. At 0.25 both
        // are halfway to their middle key: (0.5, 0.5, 0) with opacity 0.5.
        var gradient = new ColorGradient();
        // Keys given out of order are sorted.
        gradient.SetKeys([new(Color.Blue, 1f), new(Color.Red, 0f), new(Color.Green, 0.5f)], [new(1f, 0f), new(0f, 0.5f), new(1f, 1f)]);
        var c = gradient.Evaluate(t);
        Assert.Equal((r, g, b, a), (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4)));
    }

    [Fact]
    public void GradientKeysAreReplacedInPlaceWhenTheirCountsStay()
    {
        var gradient = new ColorGradient();
        GradientColorKey[] colors = [new(Color.Red, 1f), new(Color.Green, 0f)];
        GradientAlphaKey[] alphas = [new(0f, 1f), new(1f, 0f)];
        gradient.SetKeys(colors, alphas);
        // Opacity at 0 is 0 here, so WithAlpha(1f) sets it aside and only the colour is compared.
        Assert.Equal(Color.Green, gradient.Evaluate(0f).WithAlpha(1f));
        colors[0] = new(Color.Blue, 0f);
        colors[1] = new(Color.White, 1f);
        // Read after the arrays are edited, so only SetKeys is measured. The counter is per
        // thread, which keeps tests running in parallel out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        gradient.SetKeys(colors, alphas);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Color.Blue, gradient.Evaluate(0f).WithAlpha(1f));
        Assert.Equal(0f, gradient.Evaluate(1f).A);

        gradient.SetKeys([], []); // no keys: white and opaque
        Assert.Equal(Color.White, gradient.Evaluate(0.5f));
    }

    [Fact]
    public void LinePointsResizeAndFollowTheObjectInLocalSpace()
    {
        var host = new HeadlessHost();
        LineRenderer line = null!;
        host.LoadScene(_ => line = new SceneObject("line").AddComponent<LineRenderer>());
        // Points added by raising the count start at zero, as the comparison below shows.
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(1, 2, 3));
        line.SetPosition(7, Vector3.One); // outside: ignored
        Assert.Equal([Vector3.Zero, Vector3.Zero, new Vector3(1, 2, 3)], line.Positions);
        line.PositionCount = 1;
        Assert.Single(line.Positions);

        // Two points go into a line whose count was just cut to 1, so SetPositions must set the
        // count as well.
        line.SetPositions([Vector3.UnitX, Vector3.UnitZ]);
        line.Transform.Position = new Vector3(10, 0, 0);
        // Points are in world space by default: moving the object by 10 leaves them alone until
        // UseWorldSpace is turned off.
        Assert.Equal(Vector3.UnitZ, line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(10, 0, 1), line.GetWorldPosition(1));

        line.StartWidth = 1f;
        line.EndWidth = 0f;
        line.StartColor = Color.White;
        line.EndColor = Color.Black;
        Assert.Equal(0.25f, line.WidthAt(0.75f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), line.ColorAt(0.5f));
        // A gradient takes precedence over the start and end colours, which would give mid grey
        // here.
        line.Gradient = new ColorGradient(Color.Red, Color.Red);
        Assert.Equal(Color.Red, line.ColorAt(0.5f));
        host.Step();
        Assert.Equal(1, host.Recorder.LinesDrawn);
        line.Enabled = false; // hidden lines are not drawn
        // The recorder counts per frame: the 1 from the previous step must not carry over.
        host.Step();
        Assert.Equal(0, host.Recorder.LinesDrawn);
    }

    private static (HeadlessHost Host, ParticleEffect Fx) Effect(Action<ParticleEffect> configure, int seed = 7)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = seed });
        ParticleEffect fx = null!;
        host.LoadScene(_ =>
        {
            fx = new SceneObject("fx").AddComponent<ParticleEffect>();
            // Set before configure runs, so a test that wants steady emission has to ask for it.
            fx.EmissionRate = 0f;
            configure(fx);
        });
        return (host, fx);
    }

    [Fact]
    public void EmissionRateAndBurstsEmitTheRightCountsAndParticlesDieAtTheirLifetime()
    {
        var (host, fx) = Effect(f =>
        {
            f.EmissionRate = 32f;
            f.Lifetime = 0.5f;
            f.Bursts.Add(new ParticleBurst(0f, 10));
            f.Duration = 10f;
        });
        // Steps of 0.125 s are exact in binary, so emission and ages add up without rounding and
        // the counts can be compared exactly.
        host.Step(1, 0.125f);
        Assert.Equal(10 + 4, fx.AliveCount); // the burst at 0 and 32/s x 0.125 s
        host.Step(3, 0.125f);
        Assert.Equal(14 + 12, fx.AliveCount);
        host.Step(1, 0.125f); // the first frame's particles are 0.5 s old now: gone
        // Of 26 particles the first frame's 14 are gone and 4 new ones have come, leaving four
        // frames of 4. A particle dies on reaching its lifetime, not after passing it.
        Assert.Equal(4 * 4, fx.AliveCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Age < 0.5f));
        Assert.Equal(fx.AliveCount, host.Recorder.ParticlesDrawn);
    }

    [Fact]
    public void ThePoolCapsTheParticlesAndAFinishedOneShotEffectStopsEmitting()
    {
        var (host, fx) = Effect(f =>
        {
            f.MaxParticles = 25;
            f.EmissionRate = 1000f;
            f.Lifetime = 5f;
            f.Loop = false;
            f.Duration = 0.3f;
        });
        // At 1000/s each step asks for 100 particles, so the pool of 25 is full at once. After 0.2
        // s the 0.3 s duration is still running; two more steps take it past the end.
        host.Step(2, 0.1f);
        Assert.Equal(25, fx.AliveCount);
        Assert.True(fx.IsPlaying);
        host.Step(2, 0.1f);
        Assert.False(fx.IsPlaying);
        Assert.True(fx.IsAlive); // its particles still fly
        fx.Clear();
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void LoopingRepeatsBurstsEveryCycle()
    {
        var (host, fx) = Effect(f =>
        {
            f.Duration = 1f;
            f.Lifetime = 10f;
            f.Bursts.Add(new ParticleBurst(0.5f, 4));
        });
        // The run passes 2.5 s but stays short of the next burst at 3.5 s. The 10 s lifetime keeps
        // all three bursts of 4 alive to be counted.
        host.StepSeconds(2.6f, 0.125f);
        Assert.Equal(12, fx.AliveCount); // at 0.5, 1.5 and 2.5 s
    }

    [Fact]
    public void StoppingWithChildrenAndClearingEmptiesTheWholeFamily()
    {
        var host = new HeadlessHost();
        ParticleEffect parent = null!, child = null!;
        host.LoadScene(_ =>
        {
            parent = new SceneObject("parent").AddComponent<ParticleEffect>();
            var c = new SceneObject("child", parent.Transform);
            c.SetActive(false); // inactive children are part of the family too
            child = c.AddComponent<ParticleEffect>();
        });
        child.SceneObject.SetActive(true);
        // Starts the child on its own, while the parent is already playing without a call to Play.
        child.Play(withChildren: false);
        host.Step(10, 0.1f);
        Assert.True(parent.AliveCount > 0 && child.AliveCount > 0);
        parent.Stop(withChildren: true, clear: true);
        Assert.Equal((false, false, 0, 0), (parent.IsPlaying, child.IsPlaying, parent.AliveCount, child.AliveCount));
        // Without an argument Play reaches the children too.
        parent.Play();
        Assert.True(child.IsPlaying);
    }

    [Fact]
    public void ConesAimAlongForwardAndGravityPullsDown()
    {
        var (host, fx) = Effect(f =>
        {
            f.ConeAngle = 10f;
            f.StartSpeed = 4f;
            f.ShapeRadius = 0f;
            // A pitch of -90 degrees turns +Z to +Y, so the cone's axis can be compared with
            // UnitY.
            f.Transform.Rotation = Mathx.Euler(-90f, 0f, 0f); // forward is up
        });
        fx.Emit(50);
        foreach (var p in fx.Particles)
        {
            Assert.Equal(4f, p.Velocity.Length(), 3);
            // The angle is measured from the axis, so the whole cone is 20 degrees wide. A dot
            // product of at least cos 10° means at most 10 degrees off.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) >= MathF.Cos(10f * Mathx.Deg2Rad) - 1e-4f);
        }
        fx.GravityScale = 1f;
        // Copied out because the step changes the live particles. Matching by index works since
        // none are emitted or die in between.
        var before = fx.Particles.ToArray().Select(p => p.Velocity.Y).ToArray();
        host.Step(1, 0.125f);
        var after = fx.Particles.ToArray().Select(p => p.Velocity.Y).ToArray();
        for (var i = 0; i < before.Length; i++) Assert.Equal(before[i] - ParticleEffect.Gravity * 0.125f, after[i], 4);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndSimulationAllocatesNothing()
    {
        // Each run builds a fresh host, so two runs differ only by their seed.
        static Vector3[] Run(int seed)
        {
            var (host, fx) = Effect(f => f.EmissionRate = 50f, seed);
            host.Step(30, 1f / 60f);
            return fx.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));

        var (host, fx) = Effect(f => { f.EmissionRate = 200f; f.MaxParticles = 100; });
        // Warms the effect up before measuring. Update is then called directly, which leaves the
        // host's own work out of the count.
        host.Step(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) fx.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
