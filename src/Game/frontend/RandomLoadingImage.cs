/*
 * Runs one endless routine from OnStarted: Cycle picks a sprite, then waits in turn on a fade in,
 * a hold and a fade out, with Fade driving the canvas group's alpha.
 */
using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TavCode.MethodDispatcher;

/// <summary>A picture on a loading screen that keeps fading in a random picture, showing it, and fading it out.</summary>
public sealed class RandomLoadingImage : Component
{
    public Image? loadingImage;
    public CanvasGroup? canvasGroup;
    public Sprite[] loadingSprites = [];
    public float fadeDuration = 1f;
    public float displayTime = 2f;

    public override void Validate()
    {
        // The negated test also catches NaN, which a plain check for below zero would let through.
        if (!(fadeDuration >= 0f)) fadeDuration = 0f;
        if (!(displayTime >= 0f)) displayTime = 0f;
        loadingSprites ??= [];
    }

    protected override void OnStarted()
    {
        loadingImage ??= GetComponent<Image>();
        canvasGroup ??= GetComponent<CanvasGroup>();
        // Cycle and Fade use both references unchecked, so the routine must not start without
        // them.
        if (loadingSprites.Length == 0 || loadingImage is null || canvasGroup is null)
        {
            World.Log.Warning($"RandomLoadingImage on '{Name}' needs an image, a canvas group and at least one picture; it shows nothing.");
            return;
        }
        StartRoutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            // Each draw is independent, so the same picture can come twice running.
            loadingImage!.Sprite = loadingSprites[World.Random.Range(0, loadingSprites.Length)];
            yield return Fade(0f, 1f);
            yield return MainThreadDispatcher.GetWaitForSeconds(displayTime);
            yield return Fade(1f, 0f);
        }
    }

    private IEnumerator Fade(float from, float to)
    {
        var t = 0f;
        while (t < fadeDuration)
        {
            t += World.Time.Delta;
            // With a duration of 1, fading from 1 to 0, t = 0.25 gives 0.75.
            canvasGroup!.Alpha = from + Mathx.Clamp01(t / fadeDuration) * (to - from);
            yield return null;
        }
        // A zero duration skips the loop and its division, so alpha jumps straight here.
        canvasGroup!.Alpha = to;
    }
}
