/*
 * Plays through the ItemsYard scene with its real templates, to show that blocks, beer, hero and
 * hammer work together. The constructor builds a runtime with in-memory preferences and headless
 * audio, loads the scene and wraps the runtime in a stepper. The tests then look objects up by
 * path, feed input and advance time. Runtime, stepper and audio recorder are shared by the
 * helpers, and Dispose ends the runtime.
 */
using Riveteer.Engine;
using Riveteer.Game.Models;

namespace Riveteer.Game.Tests.Items;

/// <summary>The test yard from the scene files, with the real templates of blocks, pickups, tools and platforms.</summary>
public sealed class ItemsYardTests : IDisposable
{
    private readonly Runtime _runtime;
    private readonly FrameStepper _stepper;
    private readonly HeadlessAudioOutput _audio = new();

    public ItemsYardTests()
    {
        PreferenceStore preferences = PreferenceStore.InMemory();
        // Stored before the runtime exists, so the scene finds the value set from its first frame.
        preferences.SetInt(PreferenceKeys.FirstTimePickedHammer, 1);
        _runtime = new Runtime(new RuntimeOptions { Scenes = new GameFiles.Scenes(), Preferences = preferences });
        // The model library and audio are attached before the scene loads, so its objects can use
        // them from the start.
        _runtime.SetService(GameModels.CreateLibrary());
        new AudioService(_audio).Attach(_runtime);
        _runtime.LoadSceneNow("ItemsYard");
        _stepper = new FrameStepper(_runtime);
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// A wrong path fails here with its name, rather than later as a null reference.
    /// </summary>
    private SceneObject Find(string path) => _runtime.Scene.FindByPath(path) ?? throw new InvalidOperationException($"no '{path}' in the yard");

    private void RunFor(float seconds) => _stepper.RunFor(seconds);

    private static int BreakableBlocks(SceneObject blocks)
    {
        int count = 0;
        for (int i = 0; i < blocks.Transform.ChildCount; i++)
        {
            SceneObject block = blocks.Transform.GetChild(i).Object;
            // Only direct children count, and a block already destroyed is left out even if it is
            // still listed.
            if (block.Name == "BreakableBlock" && !block.IsDestroyed) count++;
        }
        return count;
    }

    private void RunUntil(Func<bool> condition, float limitSeconds, Func<string> state) => _stepper.RunUntil(condition, limitSeconds, state);

    [Fact]
    public void ItemBlocks_ReleaseTheirItemsAtTheStart_AndTheBeerWalksOffItsBlock()
    {
        RunFor(0.1f);

        Assert.Equal(1, _audio.CountStarts(GameSounds.Coin));
        // Both item blocks sound their release, although nobody has hit them.
        Assert.Equal(2, _audio.CountStarts(GameSounds.BoxHit));
        SceneObject beer = Find("Blocks/BeerBlock").GetComponent<HittedBoxController>()!.ReleasedItem!;
        // The item's local scale cancels that of its parent block, so the beer appears at its
        // natural size.
        Assert.Equal(1f, beer.Transform.LossyScale.x, 3);
        Assert.InRange(beer.Transform.Position.y - 3.5f, 1.85f, 1.95f);

        RunFor(2f);
        // The distance is taken without sign, because the beer may leave its block on either side.
        Assert.True(MathF.Abs(beer.Transform.Position.x - 5f) > 1f, $"the beer stayed at {beer.Transform.Position}");
        Assert.Equal(0f, beer.Transform.Position.z, 3);
    }

    [Fact]
    public void Hammer_IsPickedUpThrownAtTheBlockWallAndCaught()
    {
        var hero = Find("Hero").GetComponent<PlayerController>()!;
        var hammer = Find("Hammer").GetComponent<Weapon>()!;
        SceneObject blocks = Find("Blocks");
        RunFor(0.1f);
        // A short walk to the right brings the hero to the hammer; the pause after it lets the
        // pickup finish before CanThrow is read.
        hero.MoveRight();
        RunFor(0.3f);
        hero.StopMoveRight();
        RunFor(0.3f);
        Assert.True(hammer.CanThrow);
        Assert.True(Find("GameUI/GamePanel/TouchControls/ThrowButton").ActiveSelf);

        // The keyboard's throw key, held and let go, as the HUD's throw control is.
        _runtime.Input.SetButtonRaw(InputState.Throw, true);
        RunFor(0.1f);
        // Holding the key already stops the hero's movement; letting go is what throws.
        Assert.True(hero.IsMovementDisabled);
        _runtime.Input.SetButtonRaw(InputState.Throw, false);
        // The wall starts with three breakable blocks, so fewer than three means that the hammer
        // has struck. The text is built by a callback, so it can tell where the hammer is at that
        // moment.
        RunUntil(() => BreakableBlocks(blocks) < 3, 3f, () => $"the hammer is at {hammer.Transform.Position}, flying {hammer.FlyingDirection}");
        // The hero last walked right, so a direction of -1 shows the hammer already on its way
        // back.
        Assert.Equal(-1f, hammer.FlyingDirection.x, 3);

        // CanThrow turning true again marks the catch, and the hammer must then hang under the
        // hero's hand.
        RunUntil(() => hammer.CanThrow, 3f, () => $"the hammer is at {hammer.Transform.Position}");
        Assert.Same(Find("Hero/Hand").Transform, hammer.Transform.Parent);
    }
}
