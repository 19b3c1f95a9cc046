/*
 * Checks the signature that tells whether merged scenery would be drawn from the same inputs as
 * before. SceneryInputs.Write puts the view, the lights, the fog and the draw list into a
 * FrameSignature, which then compares the frame with the previous one or with a held one. The
 * first test writes two frames with a single change between them; the second feeds plain numbers
 * to FrameSignature to pin down how holding, releasing and forgetting behave.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Desktop.Tests;

/// <summary>Every change that alters the merged scenery's pixels alters the signature a still view's kept picture is matched by.</summary>
public class SceneryInputsTests
{
    /// <summary>
    /// Each name needs a case in the switch below. A name without one would change nothing, the two
    /// frames would match, and its test would fail.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing", "the eye", "the view turns", "the projection", "the clear colour", "a merged part left its batch",
        "the sun turns", "the sun dims", "the sun goes", "the ambient light", "the fog comes", "the fog's colour",
        "a lamp moves", "a lamp dims", "a lamp's reach", "another lamp in use", "a patch out of view", "a patch's program",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AFrameMatchesThePreviousOneOnlyWhenNothingTheSceneryIsDrawnFromChanged(string change)
    {
        var host = new HeadlessHost();
        Light sun = null!, lamp = null!, second = null!;
        // The lights are assigned inside the scene callback and used after it. The second lamp is
        // in the scene from the start but not in the lamps array, so its own case tests the array
        // alone.
        host.LoadScene(_ =>
        {
            sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            lamp = new SceneObject("Lamp").AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Range = 10f;
            second = new SceneObject("Second lamp").AddComponent<Light>();
            second.Type = LightType.Point;
        });
        var reg = host.World.Rendering;
        var view = new SceneryInputs.View(Matrix4x4.CreateLookAt(new Vector3(0, 2, -5), Vector3.Zero, Vector3.UnitY),
            Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.1f, 500f), new Vector3(0, 2, -5), new Raylib_cs.Color(120, 160, 220, 255));
        var version = 3;
        // The program takes the top three bits, 61 to 63: the first two keys carry program 1 and
        // the third program 4.
        Light?[] lamps = [lamp];
        // Two merged patches (negative items) and a loose renderer, by program in the key's top bits.
        ulong[] keys = [1UL << 61, 1UL << 61 | 5, 4UL << 61];
        // The complement makes a patch index negative, even for patch 0: ~0 is -1 and ~1 is -2,
        // while the loose renderer keeps its plain index 7.
        int[] items = [~0, 7, ~1];
        var sign = new FrameSignature();
        // The local function captures the variables, not their values, so the second call sees
        // whatever the switch has reassigned.
        void Write() => SceneryInputs.Write(sign, reg, view, version, lamps, keys, items);
        Write();

        switch (change)
        {
            case "nothing": break;
            // The eye moves while the view matrix stays as it was, so the signature has to take in
            // the eye by itself.
            case "the eye": view = view with { Eye = view.Eye + new Vector3(0.001f, 0, 0) }; break;
            case "the view turns": view = view with { ViewMatrix = view.ViewMatrix * Matrix4x4.CreateRotationY(0.001f) }; break;
            case "the projection": view = view with { Projection = Matrix4x4.CreatePerspectiveFieldOfView(1.01f, 16f / 9f, 0.1f, 500f) }; break;
            case "the clear colour": view = view with { Clear = new Raylib_cs.Color(121, 160, 220, 255) }; break;
            case "a merged part left its batch": version++; break;
            case "the sun turns": sun.Transform.Rotation = Mathx.AngleAxis(1f, Vector3.UnitX); break;
            case "the sun dims": sun.Intensity *= 0.9f; break;
            case "the sun goes": sun.SceneObject.SetActive(false); break;
            case "the ambient light": reg.AmbientColor = new Color(0.2f, 0.2f, 0.3f); break;
            case "the fog comes": reg.FogEnabled = true; break;
            // The fog is off here, as the case above needs it to be, yet its colour still has to
            // count.
            case "the fog's colour": reg.FogColor = new Color(0.5f, 0.5f, 0.5f); break;
            case "a lamp moves": lamp.Transform.Position += new Vector3(0, 0.01f, 0); break;
            case "a lamp dims": lamp.Intensity *= 0.5f; break;
            case "a lamp's reach": lamp.Range = 11f; break;
            case "another lamp in use": lamps = [lamp, second]; break;
            // Keys and items are cut together because they are parallel arrays; what drops out is
            // the second patch.
            case "a patch out of view": (keys, items) = (keys[..2], items[..2]); break;
            case "a patch's program": keys[2] = 5UL << 61; break;
        }
        Write();

        // The second write is compared with the first, so only the unchanged case may match.
        Assert.Equal(change == "nothing", sign.SameAsPrevious);
    }

    [Fact]
    public void AHeldSignatureMatchesUntilReleasedAndAForgottenFrameMatchesNothing()
    {
        var sign = new FrameSignature();
        void Frame(int n)
        {
            // Every frame starts afresh and adds 0 to n - 1, so two frames are equal exactly when
            // their counts are.
            sign.Begin();
            for (var i = 0; i < n; i++) sign.Add(i);
        }
        Frame(300); // more than the buffers hold at first
        sign.Hold();
        Frame(300);
        Assert.True(sign.SameAsHeld);
        Assert.True(sign.SameAsPrevious);
        // The first 300 values are the same as before, so the mismatch can come only from the
        // length.
        Frame(301);
        Assert.False(sign.SameAsHeld);
        Assert.False(sign.SameAsPrevious);
        // The held frame outlives the differing one in between and matches again.
        Frame(300);
        Assert.True(sign.SameAsHeld);
        sign.Release();
        Assert.False(sign.SameAsHeld);
        sign.Hold();
        // Forgetting drops both the held and the previous frame, so the next frame has nothing to
        // match, though its values are the same. The one after it has a previous frame again.
        sign.Forget();
        Frame(300);
        Assert.False(sign.SameAsPrevious);
        Assert.False(sign.SameAsHeld);
        Frame(300);
        Assert.True(sign.SameAsPrevious);
    }
}
