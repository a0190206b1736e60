using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Course;

/// <summary>Turns the stage files into the registry's templates, in play order.</summary>
public static class StageRegistry
{
    // What each template was made from; entries go with their templates.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Template, StageData> Described = [];

    /// <summary>
    /// One template per stage file of the assets' stages folder. Every file is read and checked
    /// here, so a broken one stops the game at start-up with its name, the place and the fault.
    /// </summary>
    public static Template[] LoadTemplates(string? folder = null)
    {
        var files = StageLoader.StageFiles(folder);
        if (files.Count == 0)
        {
            throw new StageLoadException(folder ?? StageLoader.StagesFolder, "the folder", "there are no stage files");
        }

        var templates = new Template[files.Count];
        for (var i = 0; i < files.Count; i++)
        {
            var data = StageLoader.LoadFile(files[i]);
            CheckCourseObjects(data, Path.GetFileName(files[i]));
            templates[i] = ToTemplate(data, i, Path.GetFileName(files[i]));
        }

        return templates;
    }

    /// <summary>Checks every course object of a stage without building it, so a broken file fails at load.</summary>
    public static void CheckCourseObjects(StageData data, string fileName)
    {
        for (var i = 0; i < data.Objects.Count; i++)
        {
            CourseObjectFactory.Validate(data.Objects[i], fileName, i);
        }
    }

    public static Template ToTemplate(StageData data, int index) => ToTemplate(data, index, $"stage{index:00}.json");

    public static Template ToTemplate(StageData data, int index, string fileName)
    {
        var builder = new StageBuilder(data, fileName);
        var template = new Template($"Stage{index:00}", builder.Build);
        Described.AddOrUpdate(template, data);
        return template;
    }

    /// <summary>
    /// The file a stage template was made from, read without building the stage (which bakes its
    /// art): the stage select reads pars this way. Null for templates made elsewhere.
    /// </summary>
    public static StageData? DataOf(Template template) => Described.TryGetValue(template, out var data) ? data : null;
}
