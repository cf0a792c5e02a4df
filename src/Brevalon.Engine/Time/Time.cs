namespace Brevalon.Engine;

/// <summary>The current world's clock, for game code that reads time the familiar static way.</summary>
public static class Time
{
    private static GameTime Clock => World.RequireCurrent().Time;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float TimeSinceStart => (float)Clock.TimeSinceStart;
    public static float RealTimeSinceStart => (float)Clock.RealTimeSinceStart;
    public static long FrameCount => Clock.FrameCount;
}
