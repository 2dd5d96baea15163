using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The HUD's throw control: it winds up and throws the level's one throwable tool, the object tagged "Hammer".</summary>
public sealed partial class GameUI
{
    private Weapon _weaponScript = null!;

    /// <summary>Set-up step 3 of the HUD: finds the throwable tool.</summary>
    private void CacheWeaponScript() => _weaponScript = Scene.FindWithTag(KnownTags.Hammer)!.GetComponent<Weapon>()!;

    public void PrepareCharacterToThrowHammer() => _weaponScript.PrepareToThrowHammer();

    public void ThrowHammer() => _weaponScript.ThrowHammer();
}
