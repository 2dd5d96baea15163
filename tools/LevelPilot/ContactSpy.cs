/*
 * Logs, with game time, contacts its object receives and controller hits on enemy-layer objects,
 * for following a run.
 */
using Riveteer.Engine;
public sealed class ContactSpy : Component
{
    public override void OnContactBegan(Contact contact) => Console.WriteLine($"    contact {Object.Name} <- {contact.OtherObject.Path} t={Time.GameTime:0.00}");
    public override void OnControllerHit(ControllerHit hit) { if (hit.Object.Layer == Layers.Enemy) Console.WriteLine($"    ctrlhit {hit.Object.Path} t={Time.GameTime:0.00}"); }
}
