using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.UI;

namespace Forecourt.Engine.Tests.UI;

/// <summary>Small scene-building helpers: widgets are placed by their centre in screen pixels of a 1920x1080 canvas at scale 1.</summary>
internal static class UiBuilder
{
    public static HeadlessHost Host(int width = 1920, int height = 1080)
    {
        var host = new HeadlessHost();
        host.World.ScreenWidth = width;
        host.World.ScreenHeight = height;
        return host;
    }

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = SceneObject.CreateUi(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rect anchored at the parent's lower-left corner with its centre at <paramref name="center"/>.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 center, Vector2 size)
    {
        var rt = SceneObject.CreateUi(name, parent.Transform).RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An image that catches pointers, with a <typeparamref name="T"/> beside it.</summary>
    public static T Widget<T>(Component parent, string name, Vector2 center, Vector2 size) where T : Component, new()
    {
        var rt = Rect(parent, name, center, size);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<T>();
    }
}

/// <summary>Records every pointer event it receives as "kind:pointerId".</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public readonly List<Vector2> DragPositions = new();

    public void OnPointerDown(PointerEventData e) => Events.Add($"down:{e.PointerId}");
    public void OnPointerUp(PointerEventData e) => Events.Add($"up:{e.PointerId}");
    public void OnPointerClick(PointerEventData e) => Events.Add($"click:{e.PointerId}");
    public void OnPointerEnter(PointerEventData e) => Events.Add($"enter:{e.PointerId}");
    public void OnPointerExit(PointerEventData e) => Events.Add($"exit:{e.PointerId}");
    public void OnBeginDrag(PointerEventData e) => Events.Add($"begindrag:{e.PointerId}");
    public void OnEndDrag(PointerEventData e) => Events.Add($"enddrag:{e.PointerId}");

    public void OnDrag(PointerEventData e)
    {
        Events.Add($"drag:{e.PointerId}");
        DragPositions.Add(e.Position);
    }
}
