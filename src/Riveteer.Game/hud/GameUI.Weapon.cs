using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The HUD's throw control: it winds up and throws the level's one throwable tool, the object tagged "Hammer".</summary>
public sealed partial class GameUI
{
    // A level without a tool (a practice level) leaves the throw controls without effect.
    private Weapon? _weaponScript;

    /// <summary>Set-up step 3 of the HUD: finds the throwable tool.</summary>
    partial void CacheWeaponScript() => _weaponScript = Scene.FindWithTag(KnownTags.Hammer)?.GetComponent<Weapon>();

    public void PrepareCharacterToThrowHammer() => _weaponScript?.PrepareToThrowHammer();

    public void ThrowHammer() => _weaponScript?.ThrowHammer();
}
