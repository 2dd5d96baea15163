namespace Riveteer.Engine;

public sealed partial class PhysicsWorld
{
    // ---- Delivery, after the step ----

    /// <summary>
    /// Raises the step's began and ended contacts, ordered by the colliders' ids, then volume
    /// entries in the order they were found. The library's contact list holds contacts made in
    /// the same step in an order that changes from process to process, so the order they were
    /// found in is not the same from run to run.
    /// </summary>
    internal void DeliverEvents()
    {
        OrderedLists.Sort(_began, ColliderIdOrder.Instance);
        OrderedLists.Sort(_ended, ColliderIdOrder.Instance);
        for (int i = 0; i < _began.Count; i++)
        {
            ContactPair pair = _began[i];
            if (pair.Forgotten) continue;
            DeliverContact(pair.ForA!, began: true);
            DeliverContact(pair.ForB!, began: true);
        }
        _began.Clear();
        for (int i = 0; i < _ended.Count; i++)
        {
            ContactPair pair = _ended[i];
            DeliverContact(pair.ForA!, began: false);
            DeliverContact(pair.ForB!, began: false);
            _pairPool.Push(pair);
        }
        _ended.Clear();
        for (int i = 0; i < _entered.Count; i++)
        {
            VolumePair v = _entered[i];
            DeliverVolume(v.Trigger, v.Other);
            DeliverVolume(v.Other, v.Trigger);
        }
        _entered.Clear();
    }
}
