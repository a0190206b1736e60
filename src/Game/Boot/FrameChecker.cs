using System.Collections;
using System.Globalization;
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Scheduling;

namespace PocketPutt.Game.Boot;

/// <summary>How the frame-rate readout is drawn.</summary>
public sealed class GuiTextStyle
{
    public TextAlign alignment = TextAlign.UpperLeft;
    public float fontSize;
    public Color textColor = Color.White;
}

/// <summary>
/// A developer readout of the smoothed frame time, the frame rate and the worst rate of the
/// last 15 seconds. Scenes add it only when the developer setting asks for it.
/// </summary>
public sealed class FrameChecker : Component, IImmediateGui
{
    /// <summary>The environment variable that turns the readout on ("1").</summary>
    public const string SettingVariable = "POCKETPUTT_SHOW_FPS";

    public float deltaTime;
    public GuiTextStyle style = new();
    public Vector4 rect;
    public float msec;
    public float fps;
    public float worstFps = 100f;
    public string text = "";

    public static bool IsTurnedOn() => Environment.GetEnvironmentVariable(SettingVariable) == "1";

    public void OnGui(ImmediateGui gui)
    {
        msec = deltaTime * 1000f;
        fps = 1f / deltaTime;
        if (fps < worstFps)
        {
            worstFps = fps;
        }

        text = string.Concat(
            msec.ToString("G7", CultureInfo.InvariantCulture),
            "ms (",
            fps.ToString("G7", CultureInfo.InvariantCulture),
            ") //worst : ",
            worstFps.ToString("G7", CultureInfo.InvariantCulture));
        gui.Label(rect, text, style.fontSize, style.textColor, style.alignment);
    }

    protected override void Awake()
    {
        var h = Screen.Height * 4 / 100;
        rect = new Vector4(0, 0, Screen.Width, h);
        style = new GuiTextStyle { alignment = TextAlign.UpperLeft, fontSize = h, textColor = new Color(0, 1, 1, 1) };
    }

    protected override void OnEnable() => StartCoroutine(worstReset());

    protected override void Update() => deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;

    private IEnumerator worstReset()
    {
        while (true)
        {
            yield return new WaitForSeconds(15f);
            worstFps = 100f;
        }
    }
}
