/*
 * Loads the checked-in Yard scene and its templates through SceneFileSource and checks the objects
 * that come out: poses, component fields, references, template overrides and tile maps. Most tests
 * build the roots directly with BuildScene and pick objects out by path with Find; the last one
 * loads through a Runtime to check copies made by Instantiate. Each test makes its own source, so
 * templates changed or cached in one do not reach another. The expected numbers mirror the fixture
 * files, so the two have to be edited together.
 */
namespace Riveteer.Engine.Tests.Scenes;

public class SceneFileSourceTests
{
    /// <summary>
    /// Looks an object up by a path whose first part is a root's name. For 'Level/Hero/Hand' it
    /// takes the root Level and asks its transform for 'Hero/Hand'. A root that does not lead to
    /// the object is passed over, and if none does the method throws, so a wrong path fails the
    /// test there and not later on a null.
    /// </summary>
    private static SceneObject Find(IReadOnlyList<SceneObject> roots, string path)
    {
        foreach (SceneObject root in roots)
        {
            if (root.Name == path) return root;
            int slash = path.IndexOf('/');
            // A slash index of -1 (no slash) or 0 (a leading slash) is ruled out before the path
            // is cut.
            if (slash > 0 && root.Name == path[..slash] && root.Transform.Find(path[(slash + 1)..]) is { } t) return t.Object;
        }
        throw new InvalidOperationException($"No object at '{path}'.");
    }

    [Fact]
    public void BuildScene_GivesObjectsTheirPoseTagLayerAndChildren_WhenLoadingTheFixture()
    {
        IReadOnlyList<SceneObject> roots = SceneFolder.FixtureSource().BuildScene("Yard");

        SceneObject level = Assert.Single(roots);
        // The order of the children is part of the check: BigCrate comes after Hero, which the
        // reference test below depends on.
        Assert.Equal(new[] { "Hero", "BigCrate", "Ground" }, Enumerable.Range(0, level.Transform.ChildCount).Select(i => level.Transform.GetChild(i).Object.Name));
        SceneObject hero = Find(roots, "Level/Hero");
        Assert.Equal("Player", hero.Tag);
        // 11 is the number SceneFolder.Layers gives the name Player.
        Assert.Equal(11, hero.Layer);
        Assert.Equal(new Vec3(1, 2, 0), hero.Transform.LocalPosition);
        Assert.Equal(new Vec3(2, 2, 2), hero.Transform.LocalScale);
        // The dot product of two unit quaternions is 1 for equal rotations, so a limit just below
        // 1 forgives rounding in the Euler conversion.
        Assert.True(Quat.Dot(Quat.Euler(0, 90, 0), hero.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(new Vec3(0.5f, 0, 0), Find(roots, "Level/Hero/Hand").Transform.LocalPosition);
        Assert.Equal("Untagged", level.Tag);
    }

    [Fact]
    public void BuildScene_SetsEveryKindOfField_WhenTheComponentListsThem()
    {
        var patrol = Find(SceneFolder.FixtureSource().BuildScene("Yard"), "Level/Hero").GetComponent<PatrolFixture>()!;

        Assert.Equal(4.5f, patrol.speed);
        Assert.Equal(3, patrol.lives);
        Assert.Equal(0.125, patrol.precise);
        Assert.True(patrol.armed);
        Assert.Equal("hero", patrol.label);
        Assert.Equal(PatrolMode.Chase, patrol.mode);
        Assert.Equal(new Vec3(1, 2, 3), patrol.offset);
        Assert.True(Quat.Dot(Quat.Euler(0, 90, 0), patrol.facing) > 0.99999f);
        Assert.Equal(Rgba.FromBytes(255, 128, 0, 128), patrol.tint);
        Assert.Equal(new[] { 1f, 2.5f }, patrol.steps);
        Assert.Equal(new List<Rgba> { new(1, 0, 0), new(0, 0, 1, 0.5f) }, patrol.palette);
        Waypoint waypoint = Assert.Single(patrol.route);
        Assert.Equal(new Vec3(1, 0, 0), waypoint.point);
        Assert.Equal(0.5f, waypoint.wait);
        // PatrolTuning is a struct, so this compares its fields by value.
        Assert.Equal(new PatrolTuning { speed = 2, lives = 1 }, patrol.tuning);
        Assert.Equal(0.5f, patrol.bob.Evaluate(0.5f), 5);
        // Range is a property and not a field, and starts at 0, so 7 shows that scene data reaches
        // settable properties too.
        Assert.Equal(7f, patrol.Range);
    }

    [Fact]
    public void BuildScene_ResolvesObjectComponentAndTemplateReferences_AfterEveryObjectIsBuilt()
    {
        SceneFileSource source = SceneFolder.FixtureSource();
        IReadOnlyList<SceneObject> roots = source.BuildScene("Yard");
        SceneObject hero = Find(roots, "Level/Hero");
        var patrol = hero.GetComponent<PatrolFixture>()!;

        // Same, not Equal: a reference has to lead to the very object in the built scene,
        // including one held inside a list element such as route[0].marker.
        Assert.Same(Find(roots, "Level/Ground"), patrol.target);
        Assert.Same(Find(roots, "Level/Ground"), patrol.route[0].marker);
        Assert.Same(Find(roots, "Level/Hero/Hand").Transform, patrol.anchor);
        // Listed after the hero, so it only exists once the whole file is built.
        Assert.Same(Find(roots, "Level/BigCrate").GetComponent<SpinnerFixture>(), patrol.partner);
        // Passes only if the source hands out one and the same template object each time it is
        // asked, both while building the scene and here.
        Assert.Same(source.GetTemplate("Crate"), patrol.spawn);
        Assert.Null(patrol.spawn!.Scene);
        // One list may mix a template and an object of the scene, and keeps their order.
        Assert.Equal(new[] { source.GetTemplate("Coin"), Find(roots, "Level/BigCrate") }, patrol.drops);
    }

    [Fact]
    public void TemplateInstance_TakesOverridesAndPointsItsOwnReferencesAtItself_WhenTheSceneOverridesIt()
    {
        SceneFileSource source = SceneFolder.FixtureSource();
        IReadOnlyList<SceneObject> roots = source.BuildScene("Yard");
        SceneObject crate = Find(roots, "Level/BigCrate");

        Assert.Equal(0, crate.Layer);
        Assert.Equal(new Vec3(5, 0, 0), crate.Transform.LocalPosition);
        // The two are the SpinnerFixture and PatrolFixture fetched below. An override of the
        // spinner must change the one from the template; adding a second would make this 3.
        Assert.Equal(2, crate.ComponentCount);
        var spinner = crate.GetComponent<SpinnerFixture>()!;
        Assert.Equal(3f, spinner.rate);
        Assert.Equal(new[] { 1, 2 }, spinner.phases);
        // Kept from the template; keys written without tangents make a straight line.
        Assert.Equal(0.5f, spinner.wobble.Evaluate(0.25f), 5);
        var added = crate.GetComponent<PatrolFixture>()!;
        Assert.Equal(1f, added.speed);
        Assert.False(added.Enabled);

        // The template has one child (checked at the end), so Sticker was added by the scene and
        // goes after the template's own Lid.
        Assert.Equal(new[] { "Lid", "Sticker" }, Enumerable.Range(0, crate.Transform.ChildCount).Select(i => crate.Transform.GetChild(i).Object.Name));
        SceneObject lid = Find(roots, "Level/BigCrate/Lid");
        Assert.False(lid.ActiveSelf);
        Assert.Equal(new Vec3(0, 0.5f, 0), lid.Transform.LocalPosition);
        var lidPatrol = lid.GetComponent<PatrolFixture>()!;
        // Inside the instance, references the template made to its own objects must point at the
        // copy. Leading back to the template's crate would fail here.
        Assert.Same(crate, lidPatrol.target);
        Assert.Same(spinner, lidPatrol.partner);

        // The overrides must not leak into the template: its rate is still 1.5 where the instance
        // has 3, it has no Sticker, and its Lid is still active.
        SceneObject template = source.GetTemplate("Crate");
        Assert.Equal(1.5f, template.GetComponent<SpinnerFixture>()!.rate);
        Assert.Equal(1, template.Transform.ChildCount);
        Assert.True(template.Transform.GetChild(0).Object.ActiveSelf);
    }

    [Fact]
    public void TileMap_PlacesTemplateCopiesOnTheGridUnderItsParent_BottomRowAtTheOrigin()
    {
        IReadOnlyList<SceneObject> roots = SceneFolder.FixtureSource().BuildScene("Yard");
        Transform ground = Find(roots, "Level/Ground").Transform;

        var tiles = Enumerable.Range(0, ground.ChildCount).Select(i => ground.GetChild(i).Object).ToList();
        // Names are the template's name with [column,row], where row 0 is the bottom one. The
        // upper row's tiles come first, and the indexes used below rest on this order: tiles[1] is
        // Coin[3,1] and tiles[4] is Crate[2,0].
        Assert.Equal(new[] { "Coin[0,1]", "Coin[3,1]", "Crate[0,0]", "Crate[1,0]", "Crate[2,0]", "Crate[3,0]" }, tiles.Select(t => t.Name));
        // The coin template sits at (0.5, 0.5) within its cell.
        Assert.Equal(new Vec3(13.5f, 1.5f, 0), tiles[1].Transform.LocalPosition);
        // Crate[2,0] at x 12 and Coin[3,1] at 13.5, less its own 0.5, fit cells 1 wide from an
        // origin at x 10: 10 + 2 = 12 and 10 + 3 + 0.5 = 13.5.
        Assert.Equal(new Vec3(12, 0, 0), tiles[4].Transform.LocalPosition);
        Assert.Equal(4f, tiles[1].GetComponent<SpinnerFixture>()!.rate);
        // Each tile is a separate copy, so the patrol on its child targets that tile and not a
        // neighbour or the template.
        Assert.Same(tiles[4], tiles[4].Transform.GetChild(0).Object.GetComponent<PatrolFixture>()!.target);
    }

    [Fact]
    public void Instantiate_GivesEachCopyItsOwnCurveAndArrays_WhenCopiedFromALoadedTemplate()
    {
        SceneFileSource source = SceneFolder.FixtureSource();
        using var runtime = new Runtime(new RuntimeOptions { Scenes = source });
        Scene scene = runtime.LoadSceneNow("Yard");
        SceneObject template = runtime.GetTemplate("Crate");

        SceneObject first = scene.Instantiate(template, new Vec3(1, 0, 0), Quat.Identity);
        SceneObject second = scene.Instantiate(template, new Vec3(2, 0, 0), Quat.Identity);
        var a = first.GetComponent<SpinnerFixture>()!;
        var b = second.GetComponent<SpinnerFixture>()!;
        // Changes the first copy in both kinds of shared data, a curve object and an array. If
        // either were copied by reference, the change would show in the second copy and in the
        // template.
        a.wobble.AddKey(new Keyframe(2, 10));
        a.phases[0] = 99;

        var original = template.GetComponent<SpinnerFixture>()!;
        // Time 5 lies beyond the last key, where the curve holds that key's value: 10 for the copy
        // that got a key at time 2, and still 2 for the curves left alone.
        Assert.Equal(2f, b.wobble.Evaluate(5f));
        Assert.Equal(2f, original.wobble.Evaluate(5f));
        Assert.Equal(10f, a.wobble.Evaluate(5f));
        Assert.Equal(new[] { 1, 2 }, b.phases);
        Assert.Equal(new[] { 1, 2 }, original.phases);
        // BigCrate keeps the template's curve without overriding it, and must still own a copy.
        Assert.NotSame(original.wobble, scene.FindByPath("Level/BigCrate")!.GetComponent<SpinnerFixture>()!.wobble);
        Assert.Same(first, first.Transform.GetChild(0).Object.GetComponent<PatrolFixture>()!.target);
    }
}
