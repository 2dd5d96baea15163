using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The HUD's throw control: it winds up and throws the level's one throwable tool, the object tagged "Hammer".</summary>
public sealed partial class GameUI
{
    private Weapon? _weaponScript;

    /// <summary>A HUD in a scene without a throwable tool keeps its throw control inert instead of failing its set-up.</summary>
    partial void CacheWeaponScript() => _weaponScript = Scene.FindWithTag(KnownTags.Hammer)?.GetComponent<Weapon>();

    public void PrepareCharacterToThrowHammer() => _weaponScript?.PrepareToThrowHammer();

    public void ThrowHammer() => _weaponScript?.ThrowHammer();
}
