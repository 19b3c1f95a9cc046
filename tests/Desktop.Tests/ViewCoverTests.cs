/*
 * Builds a HUD canvas and a card canvas on a headless host, collects their draw items and asks
 * UiRenderer.FindCover which item hides the view. Each case varies the backdrop's alpha, mark,
 * size or canvas group, and the test checks the item found and whether it counts as opaque.
 */
using System.Numerics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Scenes.Frontend;

namespace Forecourt.Desktop.Tests;

/// <summary>Finding the card or panel backdrop that hides the whole view, so the 3D pass under it can be kept or skipped.</summary>
public class ViewCoverTests
{
    /// <summary>
    /// The last value is the expected opacity; whether a cover is found is worked out in the test.
    /// </summary>
    public static TheoryData<string, float, bool, bool, int?, bool> Cases => new()
    {
        // What lies over the HUD, the backdrop's alpha, whether it is marked, whether it fills the screen, the canvas group's alpha; found, opaque.
        { "a card's dimmed backdrop", 0.78f, true, true, null, false },
        { "a solid backdrop", 1f, true, true, null, true },
        { "a backdrop fading in", 1f, true, true, 40, false },
        { "a backdrop faded out", 1f, true, true, 0, false },
        { "an unmarked full-screen image", 1f, false, true, null, false },
        { "a marked image smaller than the screen", 1f, true, false, null, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyAMarkedBackdropOverTheWholeScreenThatStillShowsHidesTheView(string what, float alpha, bool marked, bool fills, int? groupPercent, bool opaque)
    {
        var host = new HeadlessHost();
        // The same size goes to FindCover below, so a stretched backdrop fills it and one of 1000
        // x 600 does not.
        host.World.ScreenWidth = 1280;
        host.World.ScreenHeight = 720;
        host.LoadScene(_ =>
        {
            var hud = FrontendUi.NewCanvas("Hud", 1);
            FrontendUi.Fill(FrontendUi.Node(hud.Transform, "Panel", Vector2.Zero, new Vector2(400f, 200f)), Color.White);
            var cards = FrontendUi.NewCanvas("Cards", 30);
            var panel = fills ? FrontendUi.Stretched(cards.Transform, "Backdrop") : FrontendUi.Node(cards.Transform, "Backdrop", Vector2.Zero, new Vector2(1000f, 600f));
            // Null adds no group. With 40 the solid backdrop shows at 0.4, so it is found but is
            // not opaque.
            if (groupPercent is { } g) panel.AddComponent<CanvasGroup>().Alpha = g / 100f;
            FrontendUi.Fill(panel, new Color(0f, 0f, 0f, alpha)).HidesView = marked;
            FrontendUi.Fill(FrontendUi.Node(panel.Transform, "Card", Vector2.Zero, new Vector2(800f, 500f)), Color.White);
        });
        var items = new List<UiDrawItem>();
        host.World.Ui.CollectDrawItems(items);

        var cover = UiRenderer.FindCover(items, 1280, 720, out var solid);

        // A null percentage also differs from 0, so a backdrop without a group counts as showing.
        var found = marked && fills && groupPercent != 0;
        Assert.True(found == (cover >= 0), what);
        if (!found) return;
        // The HUD panel and the card are drawn too, so the name proves the right item was picked.
        Assert.Equal("Backdrop", items[cover].Graphic.SceneObject.Name);
        Assert.Equal(opaque, solid);
    }
}
