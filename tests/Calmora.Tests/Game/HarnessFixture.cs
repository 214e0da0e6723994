using System.Globalization;
using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Game;

/// <summary>An assets folder of its own (four palettes, no languages, the shipped screens' layout, a silent effect table, an optional level list) and a place for level files and replays.</summary>
internal sealed class HarnessFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public HarnessFixture(LevelManagerData? levelList = null)
    {
        Directory.CreateDirectory(Path.Combine(AssetsRoot, "data"));
        System.IO.File.WriteAllText(Path.Combine(AssetsRoot, "data", "ColorData.json"), JsonSerializer.Serialize(BoardFixtures.Colors(4), DataAssets.JsonOptions));
        System.IO.File.WriteAllText(Path.Combine(AssetsRoot, "data", "LanguageData.json"), "{\"languages\": []}");
        System.IO.File.Copy(new DataAssets(DataAssets.FindRoot()).PathOf("UiLayout"), Path.Combine(AssetsRoot, "data", "UiLayout.json"));
        // An effect table without sounds: every request is made, and none has a sound to play.
        System.IO.File.WriteAllText(Path.Combine(AssetsRoot, "data", "AudioData.json"), "{\"audioEffectData\": []}");
        if (levelList is not null) LevelFile.WriteLevelList(Path.Combine(AssetsRoot, "data", "LevelManagerData.json"), levelList);
        Directory.CreateDirectory(DataDir);
    }

    public string AssetsRoot => folder.File("assets");

    public string DataDir => folder.File("saves");

    public string File(string name) => folder.File(name);

    /// <summary>Stores <paramref name="level"/> as the player's level in the data folder, as a returning player has it.</summary>
    public void StoreLevel(int level)
    {
        var stored = new PreferenceStore(DataDir);
        stored.SetInt(Calmora.Shared.GlobalData.LEVEL, level);
        stored.Save();
        stored.Flush();
    }

    public string WriteLevel(LevelData level, string name = "level.json")
    {
        var path = folder.File(name);
        LevelFile.WriteLevel(path, level);
        return path;
    }

    public string WriteText(string name, string text)
    {
        var path = folder.File(name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A replay of JSON lines.</summary>
    public string WriteReplay(IEnumerable<(float t, string phase, float x, float y)> events, string name = "replay.jsonl")
    {
        var lines = events.Select(e => string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {e.t:0.0000}, \"phase\": \"{e.phase}\", \"x\": {e.x:0.###}, \"y\": {e.y:0.###}}}"));
        var path = folder.File(name);
        System.IO.File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>Runs a command line of the game without a window; returns the exit code with what it printed.</summary>
    public (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Calmora.Desktop.Program.Run(args, stdout, stderr, runWindow: null, assetsRoot: AssetsRoot);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public void Dispose() => folder.Dispose();
}
