using System.Text.RegularExpressions;
using Riveteer.Engine;
using Riveteer.Testing;

namespace Riveteer.Game.Tests.Levels;

/// <summary>
/// Scene files read and diff by object: a vector, a colour or a curve key stands on one line, so a
/// moved coin is a one-line change instead of five.
/// </summary>
public sealed partial class SceneFileLayoutTests
{
    [GeneratedRegex(@"\[\s*-?[0-9.][0-9.eE+\-]*(\s*,\s*-?[0-9.][0-9.eE+\-]*)*\s*,?\s*\]")]
    private static partial Regex NumberList();

    private static readonly string Shipped = ScenePaths.FindScenesRoot();

    /// <summary>Each file by its folder and name, so a failing row says which file.</summary>
    public static TheoryData<string, string> Files()
    {
        var data = new TheoryData<string, string>();
        foreach (string file in ScenePaths.SceneFiles(Shipped)) data.Add("scenes", Path.GetFileName(file));
        foreach (string file in ScenePaths.TemplateFiles(Shipped)) data.Add("scenes/templates", Path.GetFileName(file));
        foreach (string file in ScenePaths.SceneFiles(TestScenes.Folder)) data.Add(TestScenes.RelativePath, Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void SceneFile_WritesEveryListOfNumbersOnOneLine(string folder, string name)
    {
        string file = folder == TestScenes.RelativePath ? Path.Combine(TestScenes.Folder, name)
            : Path.Combine(Shipped, folder == "scenes" ? "" : SceneFileSource.TemplateFolderName, name);
        string text = File.ReadAllText(file);
        foreach (Match list in NumberList().Matches(text))
        {
            if (!list.Value.Contains('\n')) continue;
            int line = text.AsSpan(0, list.Index).Count('\n') + 1;
            Assert.Fail($"{folder}/{name} line {line}: a list of numbers over several lines ({list.Value.ReplaceLineEndings(" ")}).");
        }
    }
}
