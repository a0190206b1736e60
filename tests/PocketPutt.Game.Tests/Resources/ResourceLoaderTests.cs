/*
 * Tests how ResourceLoader turns a resource name into text or audio clips: which extension wins,
 * what content is rejected, and which names or links are refused. Each test writes its own files
 * into a scratch resource folder through TestWorld and then calls the static loader. xUnit creates
 * a new instance per test, so the constructor sets up a fresh world and Dispose clears it away.
 */
using System.Text;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Resources;
using Xunit;

namespace PocketPutt.Game.Tests.Resources;

public sealed class ResourceLoaderTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly string _resources;

    /// <summary>
    /// Points the loader at the scratch folder and keeps its path, which the link tests need to
    /// place links by hand.
    /// </summary>
    public ResourceLoaderTests() => _resources = _world.UseScratchAssets();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void LoadText_TriesCsvThenTxtThenJsonThenTheExactName()
    {
        _world.WriteResource("both.csv", "from csv");
        _world.WriteResource("both.txt", "from txt");
        _world.WriteResource("json.json", "from json");
        // Sits beside json.json to show that an added extension is tried before the exact name.
        _world.WriteResource("json", "exact");
        _world.WriteResource("plain.dat", "exact dat");
        _world.WriteResource("Sub/Deep/table.txt", "nested");

        Assert.Equal("from csv", ResourceLoader.LoadText("both"));
        // A name that already has an extension finds its file by the exact-name step, so the csv
        // beside it does not win.
        Assert.Equal("from txt", ResourceLoader.LoadText("both.txt"));
        Assert.Equal("from json", ResourceLoader.LoadText("json"));
        Assert.Equal("exact dat", ResourceLoader.LoadText("plain.dat"));
        Assert.Equal("nested", ResourceLoader.LoadText("Sub/Deep/table"));
        Assert.Null(ResourceLoader.LoadText("missing"));
        // Sub exists, but as a folder, so it counts as missing text.
        Assert.Null(ResourceLoader.LoadText("Sub"));
    }

    [Fact]
    public void LoadText_DropsTheByteOrderMarkAndRejectsBinaryOrBrokenUtf8()
    {
        _world.WriteResource("bom.csv", [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        // Zero bytes are valid UTF-8, so this file is refused as binary and not for its encoding.
        _world.WriteResource("binary.csv", [(byte)'R', 0, 0, 1]);
        // Latin-1 stores the accented letter as the single byte E9, which in UTF-8 must be
        // followed by two more bytes.
        _world.WriteResource("latin.csv", Encoding.Latin1.GetBytes("caf\u00e9"));

        Assert.Equal("hi", ResourceLoader.LoadText("bom"));
        Assert.Contains("binary.csv", Assert.Throws<InvalidDataException>(() => ResourceLoader.LoadText("binary")).Message);
        Assert.Contains("latin.csv", Assert.Throws<InvalidDataException>(() => ResourceLoader.LoadText("latin")).Message);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Sub/../../outside")]
    [InlineData("../Resources2/x")]
    [InlineData("/etc/passwd")]
    public void NamesLeadingOutsideTheFolderAreRefusedByName(string name)
    {
        // "../outside" plus ".csv" leads to this real file, so the exception shows a refusal; a
        // file that was only missing would give null.
        File.WriteAllText(Path.Combine(_world.TempDirectory, "assets", "outside.csv"), "secret");
        File.WriteAllText(Path.Combine(_world.TempDirectory, "assets", "Resources.csv"), "secret");

        var text = Assert.Throws<ArgumentException>(() => ResourceLoader.LoadText(name));
        Assert.Contains($"'{name}'", text.Message);
        // The trailing slash is the form a folder name may take, and the message must still
        // contain the name as given.
        var clips = Assert.Throws<ArgumentException>(() => ResourceLoader.LoadAllClips(name + "/"));
        Assert.Contains(name, clips.Message);
    }

    [Fact]
    public void LinksPointingOutOfTheFolderAreRefusedButLinksWithinItWork()
    {
        var outside = Path.Combine(_world.TempDirectory, "elsewhere");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.csv"), "secret");
        File.WriteAllBytes(Path.Combine(outside, "beep.wav"), TestWorld.TinyWav());
        // Three links lead outside: a file, a whole folder, and a file within an ordinary folder.
        // The alias further down points to a file inside and must keep working. Creating links can
        // need extra rights on Windows.
        File.CreateSymbolicLink(Path.Combine(_resources, "linked.csv"), Path.Combine(outside, "secret.csv"));
        Directory.CreateSymbolicLink(Path.Combine(_resources, "LinkedDir"), outside);
        Directory.CreateDirectory(Path.Combine(_resources, "Sfx"));
        File.CreateSymbolicLink(Path.Combine(_resources, "Sfx", "beep.wav"), Path.Combine(outside, "beep.wav"));
        _world.WriteResource("real.csv", "inside");
        File.CreateSymbolicLink(Path.Combine(_resources, "alias.csv"), Path.Combine(_resources, "real.csv"));

        Assert.Contains("'linked'", Assert.Throws<ArgumentException>(() => ResourceLoader.LoadText("linked")).Message);
        Assert.Throws<ArgumentException>(() => ResourceLoader.LoadText("LinkedDir/secret"));
        Assert.Throws<ArgumentException>(() => ResourceLoader.LoadAllClips("LinkedDir"));
        // The Sfx folder itself is real, so the clip files in it have to be checked one by one.
        Assert.Contains("Sfx/beep.wav", Assert.Throws<ArgumentException>(() => ResourceLoader.LoadAllClips("Sfx")).Message);
        Assert.Equal("inside", ResourceLoader.LoadText("alias"));
    }

    [Fact]
    public void LoadAllClips_TakesOnlyWavFilesOfThatFolderInOrdinalOrder()
    {
        // The different sample counts tie each clip to its file, so the order is checked by
        // content as well as by name.
        _world.WriteResource("Sounds/SFX/b.wav", TestWorld.TinyWav(10));
        _world.WriteResource("Sounds/SFX/a.wav", TestWorld.TinyWav(20));
        _world.WriteResource("Sounds/SFX/C.WAV", TestWorld.TinyWav(30));
        _world.WriteResource("Sounds/SFX/notes.txt", "not a sound");
        _world.WriteResource("Sounds/SFX/Nested/z.wav", TestWorld.TinyWav());

        var clips = ResourceLoader.LoadAllClips("Sounds/SFX/");

        // Ordinal order puts capital C before a. The upper-case .WAV extension is accepted, while
        // the text file and the nested folder are left out.
        Assert.Equal(["C", "a", "b"], clips.Select(c => c.Name));
        Assert.Equal([30, 20, 10], clips.Select(c => c.SampleCount));
        Assert.Empty(ResourceLoader.LoadAllClips("Sounds/Missing/"));
    }

    /// <summary>
    /// An empty file, a RIFF tag followed by junk, and a RIFF header whose size of 4 covers only
    /// the WAVE tag, leaving no format or sample data.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("RIFF nonsense")]
    [InlineData("RIFF\u0004\0\0\0WAVE")]
    public void LoadAllClips_SkipsABrokenWavFileWithOneLineNamingIt(string content)
    {
        // Good files on both sides of the broken one show that loading carries on after it.
        _world.WriteResource("Broken/a.wav", TestWorld.TinyWav(10));
        _world.WriteResource("Broken/btn.wav", content);
        _world.WriteResource("Broken/c.wav", TestWorld.TinyWav(30));
        var skipped = new List<string>();
        var log = new List<string>();

        IReadOnlyList<Platform.Audio.AudioClip> clips;
        // Listening ends with the load, so the single line counted below comes from the loader.
        using (Log.Listen(log.Add))
        {
            clips = ResourceLoader.LoadAllClips("Broken", skipped);
        }

        Assert.Equal(["a", "c"], clips.Select(c => c.Name));
        // The skipped list holds the bare clip name, while the log line gives the path with its
        // extension.
        Assert.Equal(["btn"], skipped);
        Assert.Contains("Broken/btn.wav", Assert.Single(log), StringComparison.Ordinal);
    }
}
