using System.Globalization;
using PocketPutt.Game.Course;
using PocketPutt.Game.Editor;
using PocketPutt.Game.Stages;

// Saves one player stage over and over, alternating two versions, the way the editor saves, until
// it is killed; the kill test then checks the file left behind is one whole version or the other.
// Usage: StageSaveProbe <stages folder> <name>
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: StageSaveProbe <stages folder> <name>");
    return 2;
}

var folder = new PlayerStages(args[0]);
var versions = new[] { Version("A", 300), Version("B", 900) };
folder.Save(args[1], versions[0], null);
Console.WriteLine("saving");
Console.Out.Flush();
for (var i = 1; ; i++)
{
    folder.Save(args[1], versions[i % 2], null);
}

// A stage big enough that a write takes a while: many small walls.
static StageData Version(string name, int walls)
{
    var stage = StageEditor.NewStage(name);
    for (var i = 0; i < walls; i++)
    {
        var x = -4f + (i % 16 * 0.5f);
        var y = -8f + (i / 16 * 0.25f % 16f);
        stage.Walls.Add(new WallData { Box = new BoxData { Center = [x, y], Size = [0.1f, 0.1f] } });
    }

    stage.Name = name + walls.ToString(CultureInfo.InvariantCulture);
    return stage;
}
