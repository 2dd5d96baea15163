/*
 * Checks SceneFileSource and SceneChecker when scenes also live in a second folder, extra, that
 * has no templates of its own. The constructor, which xUnit runs anew for each test, writes a
 * scene named Shared into both folders and Yard only into extra. Source then joins the folders.
 */
namespace Riveteer.Engine.Tests.Scenes;

/// <summary>Scenes kept in a further folder, on the templates of the scenes folder.</summary>
public sealed class SceneFoldersTests : IDisposable
{
    private readonly SceneFolder _folder = new();
    private readonly string _extra;

    public SceneFoldersTests()
    {
        // Lies beside Root in the same temporary folder, so disposing _folder removes it as well.
        _extra = Path.Combine(Path.GetDirectoryName(_folder.Root)!, "extra");
        Directory.CreateDirectory(_extra);
        _folder.WriteTemplate("Crate", "{'name': 'Crate', 'components': [{'type': 'BoxCollider'}]}");
        _folder.WriteScene("Shared", "{'objects': [{'name': 'FromScenes'}]}");
        Write("Shared", "{'objects': [{'name': 'FromExtra'}]}");
        // The object has no name of its own and takes Crate from the template.
        Write("Yard", "{'objects': [{'template': 'Crate', 'position': [1, 0, 0]}]}");
    }

    public void Dispose() => _folder.Dispose();

    private string Write(string name, string json)
    {
        string path = Path.Combine(_extra, name + ".json");
        File.WriteAllText(path, json.Replace('\'', '"'));
        return path;
    }

    private SceneFileSource Source() => _folder.Source().WithSceneFolders([_extra]);

    [Fact]
    public void ExtraFolder_SceneIsBuiltOnTheScenesFolderTemplates_AndTheScenesFolderWinsOnAName()
    {
        SceneFileSource source = Source();

        Assert.False(_folder.Source().HasScene("Yard"));
        Assert.True(source.HasScene("Yard"));
        SceneObject crate = Assert.Single(source.BuildScene("Yard"));
        Assert.Equal("Crate", crate.Name);
        Assert.NotNull(crate.GetComponent<BoxCollider>());
        Assert.Equal("FromScenes", Assert.Single(source.BuildScene("Shared")).Name);
        // Both files named Shared are listed, although BuildScene only reaches the one in scenes.
        Assert.Equal(new[] { "Shared", "Shared", "Yard" }, source.SceneFiles().Select(Path.GetFileNameWithoutExtension));
    }

    [Fact]
    public void Checker_ChecksTheExtraFolder_NamingItsFileByTheFolder()
    {
        // Written here and not in the constructor, because the other test expects exactly three
        // scene files.
        string broken = Write("Broken", "{'objects': [{'template': 'Barrel'}]}");
        var checker = new SceneChecker(SceneFolder.Types, SceneFolder.Layers, new BuildList(["Shared"])) { Clips = SceneFolder.Clips, SceneFolders = [_extra], ScenesRoot = _folder.Root };

        // Given alone, the file is checked on the scenes folder's templates, as a run builds it.
        string expected = "extra/Broken.json: object '[0]', field 'template': missing template 'Barrel' (no file scenes/templates/Barrel.json)";
        // The message uses the folder's own name, extra, where other messages have scenes.
        // Separators are made uniform so the text matches on Windows too.
        Assert.Equal(new[] { expected }, checker.Check([broken]).Select(f => f.Replace(Path.DirectorySeparatorChar, '/')));
        Assert.Empty(checker.Check([Path.Combine(_extra, "Yard.json")]));
        // With no files: every scene and template, the extra folder's scenes among them.
        Assert.Equal(new[] { expected }, checker.Check([]).Select(f => f.Replace(Path.DirectorySeparatorChar, '/')));
    }
}
