using ModCompanion.Engine.Core;

namespace ModCompanion.Desktop.Overlays;

/// <summary>Counts whole seconds down in app time from its first frame, then reports it is done.</summary>
public sealed class AdTimer : Component
{
    public double Seconds { get; init; }

    public Action<int>? Tick { get; init; }

    public Action? Done { get; init; }

    protected override void OnFirstRun() => StartSequence(Run());

    private IEnumerable<Wait?> Run()
    {
        var left = Seconds;
        while (left > 0)
        {
            Tick?.Invoke((int)Math.Ceiling(left));
            var step = Math.Min(1.0, left);
            yield return Wait.Seconds(step);
            left -= step;
        }
        Done?.Invoke();
    }
}
