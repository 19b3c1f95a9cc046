namespace Forecourt.Engine.UI;

/// <summary>An event without arguments, such as a button click.</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in CurrentListeners())
        {
            try { listener(); }
            catch (Exception ex) { Report(ex); }
        }
    }
}
