namespace Forecourt.Engine.UI;

/// <summary>An event carrying a value, such as a slider's new value.</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in CurrentListeners())
        {
            try { listener(value); }
            catch (Exception ex) { Report(ex); }
        }
    }
}
