namespace Riveteer.Engine.Tests.Scenes;

public class SceneCheckerTests
{
    private static readonly SceneChecker Checker = new(SceneFolder.Types, SceneFolder.Layers);

    [Fact]
    public void Check_FindsNoFault_WhenTheFixtureSceneAndTemplatesAreSound()
    {
        string root = SceneFolder.FixtureRoot;
        var files = new[] { Path.Combine(root, "Yard.json"), Path.Combine(root, "templates", "Crate.json"), Path.Combine(root, "templates", "Coin.json") };

        Assert.Empty(Checker.Check(files));
    }

    [Fact]
    public void Check_GivesOneLinePerBrokenFile_WhenAFileIsMissingOrBrokenOrBuiltOnABrokenTemplate()
    {
        using var folder = new SceneFolder();
        string sound = folder.WriteScene("Sound", "{'objects': [{'name': 'A'}]}");
        string broken = folder.WriteScene("Broken", "{'objects': [{'name': 'A', 'active': 'yes'}]}");
        string usesBad = folder.WriteScene("UsesBad", "{'objects': [{'name': 'A', 'template': 'Bad'}]}");
        string bad = folder.WriteTemplate("Bad", "{'components': [{'type': 'SpinnerFixture', 'rate': 'quick'}]}");
        string missing = Path.Combine(folder.Root, "Gone.json");

        IReadOnlyList<string> faults = Checker.Check(new[] { sound, broken, usesBad, bad, missing });

        Assert.Equal(new[]
        {
            "scenes/Broken.json: object 'A', field 'active': expected true or false, found the string \"yes\"",
            "scenes/templates/Bad.json: object 'Bad', component SpinnerFixture, field 'rate': expected a number, found the string \"quick\"",
            $"{missing}: no such file",
        }, faults);
    }
}
