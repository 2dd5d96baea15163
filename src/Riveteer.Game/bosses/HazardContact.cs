using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>The one rule of the fire and lava hazards: the start of a touch with the hero hurts it.</summary>
public static class HazardContact
{
    public static void HurtHero(Contact contact)
    {
        SceneObject other = contact.OtherObject;
        if (!other.CompareTag(KnownTags.Player)) return;
        other.GetComponent<PlayerController>()?.DoPlayerDamage();
    }
}
