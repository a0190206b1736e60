using Spectre.Console.Cli;

namespace PocketPutt.Tools;

/// <summary>
/// A tool's command line read by Spectre.Console.Cli: `--help` for every tool, typed values, and a
/// plain message naming what is wrong with a bad command line. The tool then goes on with the
/// settings it got, as its own top-level code.
/// </summary>
internal static class CommandLine
{
    // A tool reads its command line once, at its start.
    private static CommandSettings? s_read;

    /// <summary>
    /// The settings <paramref name="args"/> give for the tool's one command, or null when the tool
    /// should stop at once with <paramref name="exitCode"/> (help was asked for, or the line is wrong).
    /// </summary>
    public static T? Read<T>(string[] args, string name, string description, out int exitCode)
        where T : CommandSettings => Read<T>(args, name, description, commands: null, out exitCode) as T;

    /// <summary>
    /// As <see cref="Read{T}(string[], string, string, out int)"/> for a tool with named commands
    /// beside its default one: <paramref name="commands"/> adds them as <see cref="Capture{T}"/>,
    /// and the settings returned are of the command given.
    /// </summary>
    public static CommandSettings? Read<TDefault>(string[] args, string name, string description, Action<IConfigurator>? commands, out int exitCode)
        where TDefault : CommandSettings
    {
        var app = new CommandApp<Capture<TDefault>>();
        app.WithDescription(description);
        return Run(app, args, name, commands, out exitCode);
    }

    /// <summary>For a tool made only of named commands, added by <paramref name="commands"/> as <see cref="Capture{T}"/>.</summary>
    public static CommandSettings? Read(string[] args, string name, Action<IConfigurator> commands, out int exitCode) =>
        Run(new CommandApp(), args, name, commands, out exitCode);

    private static CommandSettings? Run(ICommandApp app, string[] args, string name, Action<IConfigurator>? commands, out int exitCode)
    {
        s_read = null;
        app.Configure(c =>
        {
            c.SetApplicationName(name);
            commands?.Invoke(c);
        });
        exitCode = app.Run(args);
        return s_read;
    }

    /// <summary>A command that only keeps the settings it was given, for the tool to act on.</summary>
    public sealed class Capture<T> : Command<T>
        where T : CommandSettings
    {
        public override int Execute(CommandContext context, T settings, CancellationToken cancellationToken)
        {
            s_read = settings;
            return 0;
        }
    }
}
