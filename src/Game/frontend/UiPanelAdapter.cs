using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

/// <summary>One panel of the main menu as scene data sets it up: its canvas, the name it answers to and two optional companions.</summary>
public sealed class UiPanelAdapter
{
    /// <summary>A label for whoever reads the scene.</summary>
    public string name = "";

    /// <summary>Showing the panel enables this canvas and activates its object.</summary>
    public Canvas? uiCanvas;

    public PanelName panelName;

    /// <summary>Shown together with the panel.</summary>
    public SceneObject? obj;

    /// <summary>Shown while the panel is hidden, hidden while it is shown.</summary>
    public SceneObject? disableObj;

    public override string ToString() => name;
}
