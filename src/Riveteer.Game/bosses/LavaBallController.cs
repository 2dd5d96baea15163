using Riveteer.Engine;

namespace Riveteer.Game;

/// <summary>A ball of lava that hurts the hero on touch; whatever moves it is another component of its object.</summary>
public sealed class LavaBallController : Component
{
    public override void OnContactBegan(Contact contact) => HazardContact.HurtHero(contact);
}
