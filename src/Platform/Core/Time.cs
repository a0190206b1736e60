namespace PocketPutt.Platform.Core;

/// <summary>Frame time of the running engine. Inside a fixed step DeltaTime is the fixed step.</summary>
public static class Time
{
    public static float DeltaTime => Engine.Current.DeltaTime;

    public static float UnscaledDeltaTime => Engine.Current.UnscaledDeltaTime;

    public static float FixedDeltaTime => Engine.Current.FixedDeltaTime;

    public static float TimeSinceStart => Engine.Current.InFixedStep ? Engine.Current.FixedTime : Engine.Current.Time;

    public static int FrameCount => Engine.Current.FrameCount;
}

/// <summary>Program-wide settings the game may ask for.</summary>
public static class Application
{
    public static int TargetFrameRate
    {
        get => Engine.Current.TargetFrameRate;
        set => Engine.Current.TargetFrameRate = value;
    }

    public static void Quit() => Engine.Current.QuitRequested = true;
}

/// <summary>The size of the screen (window) in pixels.</summary>
public static class Screen
{
    public static int Width => Engine.Current.ScreenWidth;

    public static int Height => Engine.Current.ScreenHeight;
}
