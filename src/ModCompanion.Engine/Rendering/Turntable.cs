namespace ModCompanion.Engine.Rendering;

/// <summary>
/// The angles of a model that the user turns by hand: a drag turns it about its vertical axis and tilts it a
/// little about the horizontal one, within bounds. Shown, it faces the user and, a moment later, turns once all
/// the way round by itself to show every side; then it rests for good, so a page left alone draws nothing. A
/// drag stops that turn, and a few seconds after the user lets go it turns on from where it was left until it
/// faces the user again, and rests. A key turns it by a step and stops any turn of its own: it rests where
/// the keys leave it. Time is app time in seconds, passed in.
/// </summary>
public sealed class Turntable
{
    private double wakeAt;
    private double last;
    private bool roundDone;

    /// <summary>Yaw in degrees, 0 (facing the user) up to 360; positive turns the front to the user's right.</summary>
    public float Yaw { get; private set; }

    /// <summary>Pitch in degrees within ±<see cref="MaxPitch"/>; positive tilts the front up.</summary>
    public float Pitch { get; private set; }

    public TurnPhase Phase { get; private set; } = TurnPhase.Resting;

    /// <summary>How far a drag of one window pixel turns it.</summary>
    public float DegreesPerPixel { get; init; } = 0.5f;

    public float MaxPitch { get; init; } = 25f;

    /// <summary>Speed of the idle turn, degrees per second.</summary>
    public float TurnSpeed { get; init; } = 60f;

    /// <summary>How fast a tilt left by the user levels out during the idle turn, degrees per second.</summary>
    public float LevelSpeed { get; init; } = 30f;

    /// <summary>Time it faces the user, once shown, before its one turn round.</summary>
    public double ShowcaseDelaySeconds { get; init; } = 1;

    /// <summary>
    /// Frames a second while it turns by itself: at 60 degrees a second, 2 degrees a frame reads as smooth
    /// motion, and half the frames of a 60 Hz display halve what a turn costs.
    /// </summary>
    public double TurnFramesPerSecond { get; init; } = 30;

    /// <summary>Time after the user lets go before the idle turn starts again.</summary>
    public double ResumeSeconds { get; init; } = 3;

    /// <summary>The app time at which a still model next moves by itself; null while turning, held, or at rest for good.</summary>
    public double? WakeAt => Phase is TurnPhase.Resting or TurnPhase.Paused && !double.IsPositiveInfinity(wakeAt) ? wakeAt : null;

    public bool IsTurning => Phase == TurnPhase.Turning;

    /// <summary>Faces the user, still, with its one turn round after the showcase delay.</summary>
    public void Reset(double now)
    {
        Yaw = 0;
        Pitch = 0;
        Phase = TurnPhase.Resting;
        wakeAt = now + ShowcaseDelaySeconds;
        last = now;
    }

    /// <summary>The user took hold of it: any idle turn stops where it is.</summary>
    public void Hold() => Phase = TurnPhase.Held;

    /// <summary>The pointer moved this many window pixels (x right, y up) while held; true when the angles changed.</summary>
    public bool Drag(float deltaX, float deltaY)
    {
        if (Phase != TurnPhase.Held) return false;
        var yaw = Wrap(Yaw + deltaX * DegreesPerPixel);
        var pitch = Math.Clamp(Pitch + deltaY * DegreesPerPixel, -MaxPitch, MaxPitch);
        if (yaw == Yaw && pitch == Pitch) return false;
        Yaw = yaw;
        Pitch = pitch;
        return true;
    }

    /// <summary>The user let go: it stays where it is until the idle turn starts again.</summary>
    public void Release(double now)
    {
        if (Phase != TurnPhase.Held) return;
        Phase = TurnPhase.Paused;
        wakeAt = now + ResumeSeconds;
        last = now;
    }

    /// <summary>
    /// Turned by a key, this many degrees about the vertical axis (positive as a drag to the right): any idle
    /// turn stops and, unless the pointer holds it, it rests where the key left it for good, as after a turn of
    /// its own. True when the angles changed.
    /// </summary>
    public bool Turn(float degrees) => Put(Wrap(Yaw + degrees), Pitch);

    /// <summary>Turned to this yaw in degrees (a screen reader's request), as by keys; true when the angles changed.</summary>
    public bool TurnTo(float yaw) => Put(Wrap(yaw), Pitch);

    /// <summary>Faces the user again, level, and rests there for good unless the pointer holds it; true when the angles changed.</summary>
    public bool FaceFront() => Put(0, 0);

    private bool Put(float yaw, float pitch)
    {
        if (Phase != TurnPhase.Held)
        {
            Phase = TurnPhase.Resting;
            wakeAt = double.PositiveInfinity;
        }
        if (yaw == Yaw && pitch == Pitch) return false;
        Yaw = yaw;
        Pitch = pitch;
        return true;
    }

    /// <summary>Moves the idle turn on to this time; true when the angles changed.</summary>
    public bool Advance(double now)
    {
        var since = last;
        last = now;
        if (Phase is TurnPhase.Resting or TurnPhase.Paused)
        {
            if (now < wakeAt) return false;
            Phase = TurnPhase.Turning;
            // Left facing the user but tilted, it only levels out; otherwise it goes round.
            roundDone = Yaw == 0 && Pitch != 0;
            // The turn starts at the wake-up time, however late the frame that notices it.
            since = wakeAt;
        }
        if (Phase != TurnPhase.Turning) return false;
        var dt = (float)Math.Max(0, now - since);
        if (dt == 0) return false;
        if (!roundDone)
        {
            var yaw = Yaw + TurnSpeed * dt;
            if (yaw >= 360)
            {
                yaw = 0;
                roundDone = true;
            }
            Yaw = yaw;
        }
        Pitch = Pitch > 0 ? MathF.Max(0, Pitch - LevelSpeed * dt) : MathF.Min(0, Pitch + LevelSpeed * dt);
        if (roundDone && Pitch == 0)
        {
            Phase = TurnPhase.Resting;
            wakeAt = double.PositiveInfinity;
        }
        return true;
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
