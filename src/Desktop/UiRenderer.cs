using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using Raylib_cs;
using EngineTexture = Forecourt.Engine.Rendering.Texture;
using Image = Forecourt.Engine.UI.Image;

namespace Forecourt.Desktop;

/// <summary>
/// Draws the UI canvases between the 3D pass and the overlay, from the event system's list of
/// draw items (back to front, colours already tinted by widget state and faded by canvas
/// groups): images as quads (horizontal, vertical and radial fills), texts laid out by
/// <see cref="TextLayout"/> (wrapped or cut lines, alignment, rich-text runs). Layouts are kept
/// while the text, its size and its rectangle stay the same, so a still UI costs no layout work.
/// </summary>
internal sealed class UiRenderer(TextRenderer text, GpuCache gpu) : IDisposable
{
    private const int RlQuads = 0x0007, RlTriangles = 0x0004;
    private const int SweepEveryFrames = 600;

    private readonly List<UiDrawItem> items = new(128);
    private readonly Dictionary<Sprite, EngineTexture> spriteTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Text, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> stale = new();
    private long frame;
    private float screenHeight;

    public int ItemsDrawn { get; private set; }

    /// <summary>Takes this frame's draw items from the canvases; call before <see cref="FindCover(int, int, out bool)"/> and <see cref="Draw"/>.</summary>
    public void Collect(World world)
    {
        world.Ui.CollectDrawItems(items);
        ItemsDrawn = items.Count;
    }

    /// <summary>
    /// The last of this frame's items that hides the view (<see cref="Image.HidesView"/>, unturned,
    /// covering the whole screen of <paramref name="width"/> × <paramref name="height"/> pixels and not
    /// fully faded), or -1; <paramref name="opaque"/> says whether nothing shows through it.
    /// </summary>
    public int FindCover(int width, int height, out bool opaque) => FindCover(items, width, height, out opaque);

    internal static int FindCover(IReadOnlyList<UiDrawItem> items, int width, int height, out bool opaque)
    {
        opaque = false;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Graphic is not Image { HidesView: true } image || item.Color.A <= 0.001f) continue;
            var r = item.ScreenRect;
            var m = item.LocalToScreen;
            if (m.M12 != 0f || m.M21 != 0f || r.X > 0.5f || r.Y > 0.5f || r.XMax < width - 0.5f || r.YMax < height - 0.5f) continue;
            if (image.Type != ImageType.Simple && image.FillAmount < 1f) continue;
            opaque = item.Color.A >= 0.999f && image.Sprite is null;
            return i;
        }
        return -1;
    }

    /// <summary>The colour and graphic of item <paramref name="index"/> of this frame, to tell whether a cover has changed.</summary>
    public (Graphic Graphic, Engine.Maths.Color Color) ItemLook(int index) => (items[index].Graphic, items[index].Color);

    /// <summary>Starts the frame's UI drawing (once a frame, before <see cref="Draw"/>).</summary>
    public void BeginFrame()
    {
        screenHeight = Raylib.GetScreenHeight();
        if (++frame % SweepEveryFrames == 0) Sweep();
    }

    /// <summary>Draws the collected items from <paramref name="first"/> up to, not including, <paramref name="end"/> (all that are left when negative).</summary>
    public void Draw(int first = 0, int end = -1)
    {
        if (end < 0 || end > items.Count) end = items.Count;
        if (first >= end) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored or rotated rectangles keep showing
        for (var i = Math.Max(0, first); i < end; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0.001f && item.GroupAlpha <= 0.001f) continue;
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, item); break;
                case Text label: DrawText(label, item); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private Vector2 ToWindow(in UiDrawItem item, Vector2 local)
    {
        var s = Vector2.Transform(local, item.LocalToScreen);
        return new Vector2(s.X, screenHeight - s.Y);
    }

    private void DrawImage(Image image, in UiDrawItem item)
    {
        if (item.Color.A <= 0.001f) return;
        var drawRect = image.GetDrawRect(item.Rect);
        var texId = image.Sprite is { Rgba: not null } sprite ? gpu.GetTexture(SpriteTexture(sprite)).Id : Rlgl.GetTextureIdDefault();
        var c = Rl.Color(item.Color);
        if (image.GetRadialFill(out var start, out var sweep))
        {
            DrawPie(item, drawRect, start, sweep, texId, c);
            return;
        }
        var fill = image.GetFillRect(drawRect);
        if (fill.Width <= 0f || fill.Height <= 0f) return;
        // Texture coordinates follow the fill so a bar uncovers the picture instead of squashing it.
        var u0 = (fill.X - drawRect.X) / drawRect.Width;
        var u1 = (fill.XMax - drawRect.X) / drawRect.Width;
        var v0 = 1f - (fill.YMax - drawRect.Y) / drawRect.Height;
        var v1 = 1f - (fill.Y - drawRect.Y) / drawRect.Height;
        Rlgl.SetTexture(texId);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(item, new Vector2(fill.X, fill.YMax), u0, v0);
        Corner(item, new Vector2(fill.X, fill.Y), u0, v1);
        Corner(item, new Vector2(fill.XMax, fill.Y), u1, v1);
        Corner(item, new Vector2(fill.XMax, fill.YMax), u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Corner(in UiDrawItem item, Vector2 local, float u, float v)
    {
        var p = ToWindow(item, local);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A pie of the rectangle: rays from its centre cut the rectangle's edge every few degrees.</summary>
    private void DrawPie(in UiDrawItem item, Rect r, float startDeg, float sweepDeg, uint texId, Raylib_cs.Color c)
    {
        if (MathF.Abs(sweepDeg) < 0.01f || r.Width <= 0f || r.Height <= 0f) return;
        var centre = r.Center;
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweepDeg) / 6f));
        Rlgl.SetTexture(texId);
        Rlgl.CheckRenderBatchLimit(steps * 3);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = EdgePoint(r, centre, startDeg);
        for (var k = 1; k <= steps; k++)
        {
            var next = EdgePoint(r, centre, startDeg + sweepDeg * k / steps);
            PieVertex(item, r, centre);
            PieVertex(item, r, prev);
            PieVertex(item, r, next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void PieVertex(in UiDrawItem item, Rect r, Vector2 local) =>
        Corner(item, local, (local.X - r.X) / r.Width, 1f - (local.Y - r.Y) / r.Height);

    private static Vector2 EdgePoint(Rect r, Vector2 centre, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * Mathx.Deg2Rad);
        var hx = r.Width * 0.5f;
        var hy = r.Height * 0.5f;
        var tx = MathF.Abs(c) > 1e-6f ? hx / MathF.Abs(c) : float.MaxValue;
        var ty = MathF.Abs(s) > 1e-6f ? hy / MathF.Abs(s) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return centre + new Vector2(c, s) * t;
    }

    private EngineTexture SpriteTexture(Sprite sprite)
    {
        if (spriteTextures.TryGetValue(sprite, out var t)) return t;
        // Sprites list their rows bottom first; textures top first.
        var rgba = sprite.Rgba!;
        var stride = sprite.Width * 4;
        var flipped = new byte[rgba.Length];
        for (var y = 0; y < sprite.Height; y++)
            Array.Copy(rgba, (sprite.Height - 1 - y) * stride, flipped, y * stride, stride);
        t = new EngineTexture(sprite.Width, sprite.Height, flipped) { Name = sprite.Name };
        spriteTextures[sprite] = t;
        return t;
    }

    private void DrawText(Text label, in UiDrawItem item)
    {
        var runs = label.GetRuns();
        if (runs.Count == 0) return;
        var box = item.ScreenRect;
        var px = label.FontSize * item.Scale;
        if (px < 1f || box.Width <= 0f) return;
        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            layouts[label] = layout;
        }
        layout.LastUsed = frame;
        if (!layout.Matches(label, px, box.Width, item.Scale)) layout.Build(text, label, px, box.Width, item.Scale);
        var shown = label.DisplayedChars;

        // Window rectangle of the text box (top-left origin).
        var left = box.X;
        var top = screenHeight - box.YMax;
        var vertical = (int)label.Alignment / 3; // 0 upper, 1 middle, 2 lower
        var horizontal = (int)label.Alignment % 3; // 0 left, 1 centre, 2 right
        var y = top + vertical switch
        {
            0 => 0f,
            1 => (box.Height - layout.Height) * 0.5f,
            _ => box.Height - layout.Height,
        };
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var x = left + horizontal switch
            {
                0 => 0f,
                1 => (box.Width - line.Width) * 0.5f,
                _ => box.Width - line.Width,
            };
            for (var ci = line.FirstChunk; ci < line.EndChunk; ci++)
            {
                var chunk = layout.Chunks[ci];
                var run = runs[chunk.Run];
                var color = run.HasColor ? run.Color.WithAlpha(run.Color.A * item.GroupAlpha) : item.Color;
                // Smaller runs sit on the line's baseline, not its top.
                var drop = (line.Height - chunk.Size * TextLayout.LineSpacing) * 0.8f;
                text.Draw(shown.Slice(chunk.Start, chunk.Length), new Vector2(x + chunk.X, y + drop), chunk.Size, Rl.Color(color), chunk.Bold);
            }
            if (line.DotsSize > 0f)
            {
                var run = runs[line.DotsRun];
                var color = run.HasColor ? run.Color.WithAlpha(run.Color.A * item.GroupAlpha) : item.Color;
                var drop = (line.Height - line.DotsSize * TextLayout.LineSpacing) * 0.8f;
                text.Draw(TextLayout.Dots, new Vector2(x + line.DotsX, y + drop), line.DotsSize, Rl.Color(color), line.DotsBold);
            }
            y += line.Height;
        }
    }

    private void Sweep()
    {
        stale.Clear();
        foreach (var (label, layout) in layouts)
            if (label.IsDestroyed || frame - layout.LastUsed > SweepEveryFrames) stale.Add(label);
        foreach (var label in stale) layouts.Remove(label);
        stale.Clear();
    }

    public void Dispose()
    {
        layouts.Clear();
        spriteTextures.Clear(); // their GPU copies belong to the cache
    }
}
