using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.UI;

/// <summary>
/// Fills its object's image from empty to full over <see cref="Seconds"/> of app time from the moment it shows,
/// then starts again while it still shows: a line that moves, so a wait is seen to be alive.
/// </summary>
[NeedsImage]
public sealed class FillOverTime : Component
{
    /// <summary>How long one fill takes.</summary>
    [LayoutApi]
    public float Seconds = 10;

    // Thirty steps a second: smooth to the eye, few frames for a window that is otherwise still. One wait for
    // every step, so the moving line allocates nothing.
    private readonly Wait step = Wait.Seconds(1.0 / 30);
    private readonly Wait rest = Wait.Seconds(0.5);

    protected override void OnActivate()
    {
        if (Object.Image is null)
        {
            Loop?.Log.Error($"'{Object.Path}': {nameof(FillOverTime)} needs an image on its object");
            return;
        }
        StartSequence(Run(Object.Image));
    }

    private IEnumerable<Wait?> Run(Image image)
    {
        var length = Seconds > 0 && float.IsFinite(Seconds) ? Seconds : 10;
        while (true)
        {
            var started = Loop!.Time;
            image.FillAmount = 0;
            while (Loop!.Time - started < length)
            {
                yield return step;
                image.FillAmount = (float)((Loop!.Time - started) / length);
            }
            image.FillAmount = 1;
            yield return rest;
        }
    }
}
