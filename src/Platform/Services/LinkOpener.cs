using System.Diagnostics;
using PocketPutt.Platform.Core;

// Not "PocketPutt.Platform.Services": that name would hide Core.Services from the rest of the engine.
namespace PocketPutt.Platform.Links;

/// <summary>
/// Opens a web link in the system browser through <c>xdg-open</c>, found by absolute path on PATH.
/// The address is handed over as one argument and never passes through a shell, so nothing in it
/// can run as a command.
/// </summary>
public static class LinkOpener
{
    public const string OpenCommand = "xdg-open";

    /// <summary>
    /// Starts the prepared process; tests swap in a fake so no browser opens. The swap belongs to
    /// the running engine, so a test's fake never reaches another engine.
    /// </summary>
    public static Func<ProcessStartInfo, bool> Launcher
    {
        get => Engine.CurrentOrNull?.Registry.Get<LauncherSlot>()?.Launch ?? StartProcess;
        set => Engine.Current.Registry.GetOrAdd<LauncherSlot>().Launch = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Puts the running engine's launcher back to the real one.</summary>
    public static void ResetLauncher() => Engine.CurrentOrNull?.Registry.Set<LauncherSlot>(null);

    /// <summary>
    /// Opens <paramref name="url"/> if it is an absolute http or https address; anything else
    /// (a file path, another scheme, an option-like string) is refused and logged.
    /// </summary>
    public static bool Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Write($"LinkOpener: refused to open '{url}'; only http and https addresses are opened.");
            return false;
        }

        var info = new ProcessStartInfo(OpenCommand)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url!);
        return Launcher(info);
    }

    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url) &&
        url.Trim() == url &&
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) &&
        !string.IsNullOrEmpty(uri.Host);

    // xdg-open hands the link to the browser and exits; one that hangs is stopped after a while.
    private static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(15);

    // Found by absolute path on PATH, never in the current folder.
    private static bool StartProcess(ProcessStartInfo info) => ExternalProgram.Start(info, OpenTimeout);
}

/// <summary>An engine's replacement launcher.</summary>
internal sealed class LauncherSlot
{
    public Func<ProcessStartInfo, bool>? Launch { get; set; }
}
