/*
 * Ties the click subscription to the component's enabled state and passes the clip to SoundManager
 * on each click.
 */
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

/// <summary>Plays a clip whenever its button is clicked.</summary>
public sealed class OnButtonClickSound : Component
{
    public AudioClip? audioClip;
    public Button? button;

    protected override void OnEnabled()
    {
        button ??= GetComponent<Button>();
        if (button is null) return;
        // Removing first keeps the handler subscribed once, so one click does not play the clip
        // twice.
        button.OnClick.RemoveListener(OnButtonClick);
        button.OnClick.AddListener(OnButtonClick);
    }

    protected override void OnDisabled() => button?.OnClick.RemoveListener(OnButtonClick);

    public void OnButtonClick() => SoundManager.PlaySfxClipSound(audioClip, true);
}
