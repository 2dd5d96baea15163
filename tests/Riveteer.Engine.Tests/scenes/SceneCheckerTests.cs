/*
 * Checks that SceneChecker reports faults in scene and template files as single readable lines,
 * and that loading a scene refuses the same data with the same line. The first two tests only run
 * the checker, over sound files and over a mix of sound, broken and missing ones. The theory
 * writes one broken scene to a temporary SceneFolder, then passes it both to a checker and to a
 * Runtime that reads from that folder. Rows give the expected start of the message after the file
 * name.
 */
namespace Riveteer.Engine.Tests.Scenes;

public class SceneCheckerTests
{
    /// <summary>
    /// Has no model library or clips set, so the theory, whose rows depend on models, builds its
    /// own.
    /// </summary>
    private static readonly SceneChecker Checker = new(SceneFolder.Types, SceneFolder.Layers);

    [Fact]
    public void Check_FindsNoFault_WhenTheFixtureSceneAndTemplatesAreSound()
    {
        string root = SceneFolder.FixtureRoot;
        // The templates are checked as files in their own right, beside the scene.
        var files = new[] { Path.Combine(root, "Yard.json"), Path.Combine(root, "templates", "Crate.json"), Path.Combine(root, "templates", "Coin.json") };

        Assert.Empty(Checker.Check(files));
    }

    [Fact]
    public void Check_GivesOneLinePerBrokenFile_WhenAFileIsMissingOrBrokenOrBuiltOnABrokenTemplate()
    {
        using var folder = new SceneFolder();
        string sound = folder.WriteScene("Sound", "{'objects': [{'name': 'A'}]}");
        string broken = folder.WriteScene("Broken", "{'objects': [{'name': 'A', 'active': 'yes'}]}");
        // Sound in itself but built on the broken template. It must not add a line of its own, or
        // one mistake in a template would be repeated for each scene that uses it.
        string usesBad = folder.WriteScene("UsesBad", "{'objects': [{'name': 'A', 'template': 'Bad'}]}");
        string bad = folder.WriteTemplate("Bad", "{'components': [{'type': 'SpinnerFixture', 'rate': 'quick'}]}");
        // Never written, so the path leads to nothing.
        string missing = Path.Combine(folder.Root, "Gone.json");

        IReadOnlyList<string> faults = Checker.Check(new[] { sound, broken, usesBad, bad, missing });

        // Five files give three lines, in the order the files were passed: the sound scene adds
        // none, and the fault behind UsesBad appears once, under the template. The missing file is
        // named by its full path, the others by a path that starts at scenes.
        Assert.Equal(new[]
        {
            "scenes/Broken.json: object 'A', field 'active': expected true or false, found the string \"yes\"",
            "scenes/templates/Bad.json: object 'Bad', component SpinnerFixture, field 'rate': expected a number, found the string \"quick\"",
            $"{missing}: no such file",
        }, faults);
    }

    /// <summary>
    /// Data a field's type allows but the run cannot use (single quotes stand for double quotes):
    /// the check finds it, and a load stops on it before any object joins the scene, with the same line.
    /// </summary>
    [Theory]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'MeshRenderer', 'model': 'Cone'}]}]}",
        "object 'A', component MeshRenderer, field 'model': unknown model 'Cone'; the models are Cube")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'MeshRenderer', 'model': 'Cube', 'colors': [[1, 0, 0], [0, 1, 0]]}]}]}",
        "object 'A', component MeshRenderer, field 'colors': 2 colours given, but model 'Cube' has 1 materials")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'BoxCollider', 'size': [0, 1, 1]}, {'type': 'Rigidbody'}]}]}",
        "object 'A', component BoxCollider, field 'size': the box is 0 world units along x")]
    [InlineData("{'objects': [{'name': 'A', 'scale': [1, 0, 1], 'children': [{'name': 'B', 'components': [{'type': 'BoxCollider'}]}]}]}",
        "object 'A/B', field 'scale': its BoxCollider is 0 world units along y (size [1, 1, 1] × world scale [1, 0, 1])")]
    [InlineData("{'objects': [{'name': 'A', 'scale': [1e30, 1, 1], 'components': [{'type': 'BoxCollider'}]}]}",
        "object 'A', field 'scale': a scale of [1E+30, 1, 1] is out of reach")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'BoxCollider', 'size': [1, 2e5, 1]}]}]}",
        "object 'A', component BoxCollider, field 'size': the box is 2E+05 world units along y")]
    [InlineData("{'objects': [{'name': 'A', 'position': [3e38, 0, 0], 'components': [{'type': 'BoxCollider'}, {'type': 'Rigidbody'}]}]}",
        "object 'A', field 'position': a position of [3E+38, 0, 0] is out of reach; each axis must lie within ±100000 world units")]
    [InlineData("{'objects': [{'name': 'A', 'position': [90000, 0, 0], 'children': [{'name': 'B', 'position': [90000, 0, 0]}]}]}",
        "object 'A/B', field 'position': a world position of [1.8E+05, 0, 0] is out of reach")]
    [InlineData("{'objects': [{'name': 'A', 'active': tru,\n 'position': [1, 0, 0]},\n {'name': 'B'},\n {'name': 'C'}\n]}",
        "malformed JSON at line 1, column 41: 'tru,…' is an invalid JSON literal. Expected the literal 'true'.")]
    [InlineData("{'objects': [{'name': 'A'}, {'name': 'B', 'children': [{'name': 'C\\ud800'}]}]}",
        "the text at objects[1].children[0].name is not valid Unicode (half of a \\u surrogate pair)")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'BoxCollider', 'si\\udc00ze': [1, 1, 1]}]}]}",
        "the text at a key of objects[0].components[0] is not valid Unicode (half of a \\u surrogate pair)")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'CharacterMover', 'radius': -1}]}]}",
        "object 'A', component CharacterMover, field 'radius': CharacterMover on 'A': radius must be a positive number, not -1.")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'Ui\\nLabel'}]}]}",
        "object 'A', component Ui Label, field 'type': unknown component type 'Ui Label'")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'BoxCollider'}, {'type': 'Rigidbody', 'mass': 1e-45}]}]}",
        "object 'A', component Rigidbody, field 'mass': Rigidbody on 'A': mass must be from 0.001 to 1000000 kg, not 1E-45.")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'MeshRenderer', 'model': null}]}]}",
        "object 'A', component MeshRenderer, field 'model': expected a string, found null")]
    [InlineData("{'objects': [{'name': 'A', 'components': [{'type': 'UiDropdown', 'options': ['Low', null]}]}]}",
        "object 'A', component UiDropdown, field 'options[1]': expected a string, found null")]
    public void CheckAndLoad_RefuseWithTheSameLine_WhenTheRunCouldNotUseTheData(string sceneJson, string fault)
    {
        using var folder = new SceneFolder();
        string file = folder.WriteScene("Broken", sceneJson);
        var models = new ModelLibrary();
        // The rows count on this library holding just Cube with a single material: 'Cone' is
        // unknown for that reason, and two colours are one too many. The mesh is empty, as nothing
        // is drawn.
        models.Register("Cube", () => new ModelDefinition("Cube", new[] { new ModelPart("Body", new MeshBuilder().Build("Cube"), Vec3.Zero) }, new[] { new Material(Rgba.White) }));
        // The checker and the runtime's scene source below get the same types, layers, clips and
        // models. If these differed, the two could rightly disagree about a file and the
        // comparison of messages would mean nothing.
        var checker = new SceneChecker(SceneFolder.Types, SceneFolder.Layers) { Clips = SceneFolder.Clips, Models = models };
        using var runtime = new Runtime(new RuntimeOptions { Scenes = new SceneFileSource(folder.Root, SceneFolder.Types, SceneFolder.Layers) { Clips = SceneFolder.Clips, Models = models } });
        runtime.SetService(models);

        // Requires exactly one fault, so a mistake must not set off further lines about its
        // consequences.
        string found = Assert.Single(checker.Check(new[] { file }));
        // The scene is loaded by its bare name, which the source finds in the folder as
        // Broken.json.
        SceneLoadException refused = Assert.Throws<SceneLoadException>(() => runtime.LoadSceneNow("Broken"));

        // Some rows leave off the end of the message. Positions are judged in world space: 90000
        // on the parent plus 90000 on the child gives 1.8E+05, beyond the limit of 100000, though
        // each is allowed alone. A box is likewise judged by size times world scale, so a child's
        // size of 1 under a parent's y scale of 0 is 0 units high, and the child is named. Columns
        // in malformed JSON count from 1: column 41 is the comma where the last letter of true was
        // due.
        Assert.StartsWith("scenes/Broken.json: " + fault, found);
        Assert.Equal(found, refused.Message);
        // Text from the file can itself hold a line break, as the type 'Ui\nLabel' does; it must
        // come out as a space to keep one line per fault.
        Assert.DoesNotContain('\n', found);
        // The refusal has to come before anything is built, so that a failed load leaves no
        // half-made scene behind.
        Assert.Empty(runtime.Scene.Objects);
    }
}
