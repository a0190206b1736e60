using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Stages;

/// <summary>Turns the stage files into the registry's templates, in play order.</summary>
public static class StageRegistry
{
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
            templates[i] = ToTemplate(data, i);
        }

        return templates;
    }

    /// <summary>Every course object must name a type the course code can build.</summary>
    public static void CheckCourseObjects(StageData data, string fileName)
    {
        for (var i = 0; i < data.Objects.Count; i++)
        {
            var type = data.Objects[i].Type;
            if (!StageBuilder.CourseObjects.ContainsKey(type))
            {
                throw new StageLoadException(fileName, $"$.objects[{i}].type", $"no course object of type '{type}' can be built");
            }
        }
    }

    public static Template ToTemplate(StageData data, int index)
    {
        var builder = new StageBuilder(data);
        return new Template($"Stage{index:00}", builder.Build);
    }
}
