namespace Kindtown.Engine;

/// <summary>The game clock: seconds since launch at the start of the frame, and the frame's length.</summary>
public sealed class GameTime
{
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; private set; }
    public float deltaTime { get; private set; }
    public long frameCount { get; private set; }

    /// <summary>Longest frame step the clock accepts; a stall (a dragged window) does not make the game jump.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>Moves the clock on by a rest in which no frame ran (see <see cref="GameEngine.Rest"/>); the frame
    /// count and the frame's length stay.</summary>
    internal void Rest(double seconds)
    {
        if (seconds > 0 && !double.IsNaN(seconds) && !double.IsInfinity(seconds)) timeAsDouble += seconds;
    }

    internal void Advance(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        if (dt > MaxDeltaTime) dt = MaxDeltaTime;
        deltaTime = dt;
        timeAsDouble += dt;
        frameCount++;
    }
}
