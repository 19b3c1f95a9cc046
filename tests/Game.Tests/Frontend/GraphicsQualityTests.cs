/*
 * Follows a quality level into what is drawn: draw distance, antialiasing and the blob shadows
 * under objects. GraphicsQuality.Attach ties the world's rendering to its quality level, and the
 * first two tests check this at attach, on a change and after a scene load. The other two need no
 * Attach: they set the level directly, move a target and step one frame, in which the blob updates
 * its visibility, place and fade.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using TorvexGame.Content;
using TorvexGame.Frontend;

namespace Forecourt.Game.Tests.Frontend;

/// <summary>What each quality level changes in the picture, from the stored choice on and as the player changes it.</summary>
[Collection(FrontendCollection.Name)]
public class GraphicsQualityTests : IDisposable
{
    private readonly FrontendHost f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Low, Med and High stand for levels 1, 2 and 3. A draw distance of 0 leaves the limit to the
    /// camera's far plane, so High sees farthest, not least.
    /// </summary>
    [Theory]
    [InlineData("Low", 16384, 120f, false, BlobShadowTier.Off)]
    [InlineData("Med", 16384, 250f, false, BlobShadowTier.Main)]
    [InlineData("High", 16384, 0f, true, BlobShadowTier.All)]
    [InlineData("High", 2048, 60f, false, BlobShadowTier.Off)] // little memory: the lowest level whatever is stored
    public void TheStoredQualitySetsDrawDistanceSmoothingAndShadows(string stored, int memoryMB, float drawDistance, bool smooth, BlobShadowTier shadows)
    {
        // Memory and stored choice must be in place before Attach, which applies them on the spot;
        // no frame is stepped before the asserts.
        f.World.App.SystemMemoryMB = memoryMB;
        PlayerPrefsHolder.GraphicQuality = stored;
        GraphicsQuality.Attach(f.World);
        var r = f.World.Rendering;
        Assert.Equal((drawDistance, smooth), (r.DrawDistance, r.Antialiasing));
        Assert.Equal(shadows, GraphicsQuality.For(f.World.App.QualityLevel).Shadows);
    }

    [Fact]
    public void AChangeShowsAtOnceAndSurvivesASceneThatSetsItsOwn()
    {
        PlayerPrefsHolder.GraphicQuality = "Low";
        GraphicsQuality.Attach(f.World);
        Assert.False(f.World.Rendering.Antialiasing);
        f.World.App.QualityLevel = 3;
        Assert.True(f.World.Rendering.Antialiasing);
        Assert.Equal(0f, f.World.Rendering.DrawDistance);

        // The scene's own values are written while it is being built, and the quality is applied
        // again after that, so level 3 wins over the 30 set here.
        f.Host.LoadScene(_ =>
        {
            f.World.Rendering.Antialiasing = false;
            f.World.Rendering.DrawDistance = 30f;
        });
        Assert.True(f.World.Rendering.Antialiasing);
        Assert.Equal(0f, f.World.Rendering.DrawDistance);
    }

    /// <summary>
    /// Each tier is tried just below and at its first level: Main appears from level 2, All from
    /// level 3.
    /// </summary>
    [Theory]
    [InlineData(BlobShadowTier.Main, 1, false)]
    [InlineData(BlobShadowTier.Main, 2, true)]
    [InlineData(BlobShadowTier.All, 2, false)]
    [InlineData(BlobShadowTier.All, 3, true)]
    public void ABlobShowsFromItsTierFollowsItsTargetAndGoesWithIt(BlobShadowTier tier, int level, bool shown)
    {
        Transform car = null!;
        BlobShadow blob = null!;
        f.Host.LoadScene(_ =>
        {
            car = new SceneObject("Car").Transform;
            // Width 2 and length 4.5 differ so that a wrong turn would show, and a lean of 0 keeps
            // the blob straight under the car.
            blob = BlobShadow.Add(new SceneObject("Shadows").Transform, car, new Vector2(2f, 4.5f), tier, longBlob: true, lean: 0f);
        });
        f.World.App.QualityLevel = level;
        // The quarter turn makes sure the blob takes the car's heading; an unturned blob would
        // fail the direction check below.
        car.SetPositionAndRotation(new Vector3(3f, 0.1f, -2f), Mathx.Euler(0f, 90f, 0f));
        f.Host.Step();
        Assert.Equal(shown, blob.Shown);
        f.World.App.QualityLevel = 3; // a hidden blob is left where it was; shown again, it is under the car that frame
        f.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(3f, 0.1f + BlobShadow.Lift, -2f), blob.Transform.Position) < 1e-4f);
        // Lying flat (its face up), long side along the car.
        Assert.True(Vector3.Dot(blob.Transform.TransformDirection(-Vector3.UnitZ), Vector3.UnitY) > 0.999f);
        // The blob's local Y carries the 4.5 length. The absolute value accepts either end
        // pointing forward.
        Assert.True(MathF.Abs(Vector3.Dot(blob.Transform.TransformDirection(Vector3.UnitY), car.Forward)) > 0.999f);
        Assert.Equal(new Vector3(2f, 4.5f, 1f), blob.Transform.LocalScale);

        // Level 3 would still show the blob, so only the inactive target can hide it.
        car.SceneObject.SetActive(false);
        f.Host.Step();
        Assert.False(blob.Shown);
    }

    [Fact]
    public void ALooseBlobFindsTheGroundUnderItsTargetAndFadesAsItRises()
    {
        Transform crate = null!;
        BlobShadow blob = null!;
        f.Host.LoadScene(_ =>
        {
            // Centred at 0.1 and 0.2 high, the step has its top at 0.2 and reaches from -1 to 1 in
            // x and z.
            var step = new SceneObject("Step");
            step.Transform.Position = new Vector3(0f, 0.1f, 0f);
            step.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
            crate = new SceneObject("Crate").Transform;
            // The crate has a collider of its own, which the ground search must not mistake for
            // the ground.
            crate.SceneObject.AddComponent<BoxCollider>().Center = new Vector3(0f, 0.2f, 0f);
            blob = BlobShadow.Add(new SceneObject("Shadows").Transform, crate, new Vector2(0.8f, 0.8f), BlobShadowTier.Main, findGround: true, lean: 0f);
            blob.fadeHeight = 2f;
        });
        f.World.App.QualityLevel = 3;
        crate.Position = new Vector3(0.5f, 0.2f, 0f); // resting on the step
        f.Host.Step();
        Assert.Equal(0.2f + BlobShadow.Lift, blob.Transform.Position.Y, 3);
        Assert.Equal(blob.opacity, blob.blob!.Material!.Color.A, 2);

        // The blob stays on the step while the crate is 1 above it; with a fadeHeight of 2 that
        // leaves 1 - 1/2, half the opacity.
        crate.Position = new Vector3(0.5f, 1.2f, 0f); // carried a metre up
        f.Host.Step();
        Assert.Equal(0.2f + BlobShadow.Lift, blob.Transform.Position.Y, 3);
        Assert.Equal(blob.opacity * 0.5f, blob.blob.Material.Color.A, 2);

        // At x = 5 the step, which ends at 1, is no longer below, so the height falls back to the
        // crate's own 0.5 plus Lift.
        crate.Position = new Vector3(5f, 0.5f, 0f); // off the step, over nothing: on its own level
        f.Host.Step();
        Assert.Equal(0.5f + BlobShadow.Lift, blob.Transform.Position.Y, 3);
    }
}
