using Riveteer.Engine;
using Riveteer.Game.Tests.Player;

namespace Riveteer.Game.Tests.Hud;

/// <summary>
/// The hero's small level with the game's own HUD template added, set up by one frame. The
/// camera stands at (0, 3, −10) looking along +z.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public HudFixture(PreferenceStore? preferences = null, float firstFrameDelta = HeroFixture.FrameDelta)
    {
        World = new HeroFixture(preferences).Load(firstFrameDelta: firstFrameDelta);
        HudObject = World.Scene.Instantiate(Template("GameUI"));
        Ui = HudObject.GetComponent<GameUI>()!;
        World.Frame(firstFrameDelta);
    }

    public static SceneObject Template(string name) => GameFiles.Template(name);

    public HeroFixture World { get; }
    public SceneObject HudObject { get; }
    public GameUI Ui { get; }

    public string CoinText => Ui.pickedCoinsText!.GetComponent<UiLabel>()!.text;
    public string ScoreText => Ui.scoreText!.GetComponent<UiLabel>()!.text;
    public string TimerText => Ui.timerText!.GetComponent<UiLabel>()!.text;
    public float HatAlpha(int index) => Ui.hats[index]!.color.a;

    public int SmallJumps => World.SoundsPlayed(World.SmallJumpClip);
    public int BigJumps => World.SoundsPlayed(World.BigJumpClip);

    /// <summary>Puts the hero somewhere else at once, as a level restore does.</summary>
    public void MoveHeroTo(Vec3 position)
    {
        CharacterMover mover = World.HeroObject.GetComponent<CharacterMover>()!;
        mover.Enabled = false;
        World.HeroObject.Transform.Position = position;
        mover.Enabled = true;
    }

    public void Dispose()
    {
        GameUI.instance = null;
        World.Dispose();
    }
}
