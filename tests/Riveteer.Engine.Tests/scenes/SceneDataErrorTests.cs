/*
 * Checks that scene data which cannot be loaded stops BuildScene with a SceneLoadException whose
 * message starts with the place of the fault: the file, then the object path, component and field
 * where there is one. Each row of BrokenFiles pairs a broken text with the expected start of its
 * message. The test writes that text as scenes/Broken.json into a fresh SceneFolder beside four
 * templates, builds it and compares. The rows depend on the field names of PatrolFixture, on the
 * two Twin classes and on the layer names in SceneFolder, so renaming one of those breaks the
 * expected texts.
 */
namespace Riveteer.Engine.Tests.Scenes;

public class SceneDataErrorTests
{
    /// <summary>
    /// Opens a scene down to the inside of PatrolFixture on Level/Hero and stops after a comma, so
    /// a row only has to add the one field it tests. With 'lives': 2.5 put between this and
    /// HeroEnd, the text is complete JSON whose only fault is that number.
    /// </summary>
    private const string Hero = "{'objects': [{'name': 'Level', 'children': [{'name': 'Hero', 'components': [{'type': 'PatrolFixture', ";
    /// <summary>
    /// Closes what Hero opened and gives Level two more children, both named Box. That pair makes
    /// 'Level/Box' ambiguous in the drops row; the other rows tolerate it because they do not refer
    /// to a Box.
    /// </summary>
    private const string HeroEnd = "}]}, {'name': 'Box'}, {'name': 'Box'}]}]}";
    /// <summary>
    /// Has to name the same object path and component that Hero opens, or the rows built from the
    /// two would disagree.
    /// </summary>
    private const string At = "scenes/Broken.json: object 'Level/Hero', component PatrolFixture, ";

    /// <summary>Broken scene files (single quotes stand for double quotes) and the message each stops the load with.</summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{\n  'objects': [\n    {'name': 'A' 'tag': 'Player'}\n  ]\n}", "scenes/Broken.json: malformed JSON at line 3, column 18:" },
        { "{'things': []}", "scenes/Broken.json: unknown key 'things' (a scene file may have objects, tilemaps)" },
        { "{}", "scenes/Broken.json: field 'objects': a scene file needs 'objects', a list of objects" },
        { "{'objects': [{'name': 'A', 'scale': [1, 1, 1], 'scale': [2, 2, 2]}]}", "scenes/Broken.json: object 'A', field 'scale': given twice" },
        { "{'objects': [{'tag': 'Player'}]}", "scenes/Broken.json: object '[0]': an object needs a 'name' (or a 'template')" },
        { "{'objects': [{'name': 'Level', 'children': [{'name': 'Hero', 'positon': [0, 0, 0]}]}]}",
            "scenes/Broken.json: object 'Level/Hero': unknown key 'positon' (an object may have name, template, tag, layer, active, position, rotation, scale, components, children)" },
        { "{'objects': [{'name': 'Hero', 'position': [1, 2]}]}", "scenes/Broken.json: object 'Hero', field 'position': expected [x, y, z], found a list of 2" },
        { "{'objects': [{'name': 'Hero', 'tag': 'Enemy'}]}",
            "scenes/Broken.json: object 'Hero', field 'tag': unknown tag 'Enemy'; the tags are Untagged, MainCamera, Player, Hammer, Wrench, Screwdriver" },
        { "{'objects': [{'name': 'Hero', 'layer': 'Lava'}]}", "scenes/Broken.json: object 'Hero', field 'layer': unknown layer 'Lava'; the layers are Default, Props, Player" },
        { "{'objects': [{'name': 'Hero', 'layer': 32}]}", "scenes/Broken.json: object 'Hero', field 'layer': layer 32 is out of range; layers are 0..31" },
        { "{'objects': [{'name': 'Hero', 'components': [{'type': 'Nope'}]}]}", "scenes/Broken.json: object 'Hero', component Nope, field 'type': unknown component type 'Nope'" },
        { "{'objects': [{'name': 'Hero', 'components': [{'type': 'Twin'}]}]}",
            "scenes/Broken.json: object 'Hero', component Twin, field 'type': component type 'Twin' is ambiguous: it could be Riveteer.Engine.Tests.Scenes.North.Twin or Riveteer.Engine.Tests.Scenes.South.Twin; write the full name" },
        { Hero + "'sped': 1" + HeroEnd, At + "field 'sped': PatrolFixture has no field of that name" },
        { Hero + "'speed': 'fast'" + HeroEnd, At + "field 'speed': expected a number, found the string \"fast\"" },
        { Hero + "'lives': 2.5" + HeroEnd, At + "field 'lives': expected a whole number, found the number 2.5" },
        { Hero + "'mode': 'Run'" + HeroEnd, At + "field 'mode': 'Run' is not a PatrolMode; expected one of Idle, Walk, Chase" },
        { Hero + "'tint': [2, 0, 0]" + HeroEnd, At + "field 'tint': colour channel 0 is 2; channels are 0..1" },
        { Hero + "'tint': '#12345'" + HeroEnd, At + "field 'tint': expected a colour: [r, g, b], [r, g, b, a] in 0..1, or \"#RRGGBB\" / \"#RRGGBBAA\", found the string \"#12345\"" },
        { Hero + "'route': [{'wait': true}]" + HeroEnd, At + "field 'route[0].wait': expected a number, found true" },
        { Hero + "'bob': [[1, 0], [0, 1]]" + HeroEnd, At + "field 'bob[1]': key times must increase; 0 follows 1" },
        { Hero + "'target': 'Level/Nobody'" + HeroEnd, At + "field 'target': missing reference 'Level/Nobody': no object named 'Nobody' under 'Level'" },
        { Hero + "'drops': ['Level/Box']" + HeroEnd, At + "field 'drops[0]': reference 'Level/Box' is ambiguous: 2 objects named 'Box' under 'Level'" },
        { Hero + "'partner': 'Level'" + HeroEnd, At + "field 'partner': 'Level' has no SpinnerFixture component" },
        { Hero + "'spawn': {'template': 'Ghost'}" + HeroEnd, At + "field 'spawn': missing template 'Ghost' (no file scenes/templates/Ghost.json)" },
        { "{'objects': [{'name': 'Spook', 'template': 'Ghost'}]}", "scenes/Broken.json: object 'Spook', field 'template': missing template 'Ghost' (no file scenes/templates/Ghost.json)" },
        { "{'objects': [{'name': 'Spook', 'template': 'LoopA'}]}", "scenes/templates/LoopB.json: object 'LoopB', field 'template': template cycle: LoopA -> LoopB -> LoopA" },
        { "{'objects': [{'name': 'Arrow', 'template': 'Pointer'}]}",
            "scenes/templates/Pointer.json: object 'Pointer', component PatrolFixture, field 'target': a template can only refer to its own objects: write 'Level/Hero' as a path starting with './' or '../'" },
        { "{'objects': [{'name': 'Ground'}], 'tilemaps': [{'parent': 'Ground', 'legend': {'#': 'Crate'}, 'rows': ['#x']}]}",
            "scenes/Broken.json: object 'Ground', field 'tilemaps[0].rows[0]': character 'x' at column 1 is not in the legend" },
        { "{'objects': [], 'tilemaps': [{'parent': 'Nowhere', 'legend': {}, 'rows': []}]}",
            "scenes/Broken.json: field 'tilemaps[0].parent': missing reference 'Nowhere': no object named 'Nowhere' at the scene's top level" },
    };

    /// <summary>
    /// A row passes only if the load throws, so data that is quietly accepted or skipped fails the
    /// test as surely as a wrong message does.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BuildScene_StopsWithOneMessageNamingFileObjectAndField_WhenTheDataIsBroken(string sceneJson, string expectedMessage)
    {
        using var folder = new SceneFolder();
        folder.WriteScene("Broken", sceneJson);
        // The templates are written for each row, though only a few rows name them. The tilemap
        // row needs a real Crate so that the character 'x' is its only fault. Ghost is left out on
        // purpose, since the missing template rows count on there being no such file.
        folder.WriteTemplate("Crate", "{'components': [{'type': 'SpinnerFixture'}]}");
        folder.WriteTemplate("LoopA", "{'template': 'LoopB'}");
        // Closes the loop LoopA -> LoopB -> LoopA. The message is expected to blame LoopB.json,
        // the file that leads back to LoopA, and not the scene that asked for LoopA.
        folder.WriteTemplate("LoopB", "{'template': 'LoopA'}");
        // 'Level/Hero' lacks the './' or '../' start that a template's own references need. The
        // text gives no name either, yet the message must call the object 'Pointer', after the
        // file.
        folder.WriteTemplate("Pointer", "{'components': [{'type': 'PatrolFixture', 'target': 'Level/Hero'}]}");

        var error = Assert.Throws<SceneLoadException>(() => folder.Source().BuildScene("Broken"));

        Assert.StartsWith(expectedMessage, error.Message);
    }
}
