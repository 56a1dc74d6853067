/*
 * Turns the outcome of a physics step into enter and exit calls on components. CollectContacts and
 * CollectTriggers compare the pairs found now with those of their previous run and queue the
 * differences; Dispatch then empties both queues and Send delivers each event. Contacts queue only
 * a beginning, triggers a beginning and an end. Both collectors swap their now and before sets on
 * entry, so each call counts as one step, and a second call without a step would lose the
 * comparison.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Timberline.Core.Scenes;
using static Timberline.Core.Physics.JitterMath;

namespace Timberline.Core.Physics;

public sealed partial class PhysicsWorld
{
    private HashSet<long> contactsNow = new(), contactsBefore = new();
    private HashSet<long> triggersNow = new(), triggersBefore = new();
    /// <summary>
    /// Holds the same pairs as triggersNow, since a key cannot be turned back into its entries and
    /// an exit needs both, with the trigger first.
    /// </summary>
    private List<(ColliderEntry trigger, ColliderEntry other)> triggerListNow = new(), triggerListBefore = new();
    private readonly List<PendingContact> pendingContacts = new();
    private readonly List<(ColliderEntry trigger, ColliderEntry other, bool enter)> pendingTriggers = new();
    private readonly List<Component> receivers = new();

    /// <summary>
    /// NormalOnA points from B towards A.
    /// </summary>
    private readonly struct PendingContact(ColliderEntry a, ColliderEntry b, Vector3 point, Vector3 normalOnA, Vector3 velA, Vector3 velB)
    {
        public readonly ColliderEntry A = a, B = b;
        public readonly Vector3 Point = point, NormalOnA = normalOnA, VelA = velA, VelB = velB;
    }

    /// <summary>
    /// The smaller id goes in the upper half, so order does not matter: (3, 7) and (7, 3) both give
    /// 3 * 2^32 + 7.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Collider pairs touching after this step; pairs that were not touching before begin a collision.</summary>
    private void CollectContacts()
    {
        (contactsNow, contactsBefore) = (contactsBefore, contactsNow);
        // After the swap this set still holds pairs from two runs ago.
        contactsNow.Clear();
        foreach (var be in bodies)
        {
            var jb = be.Jitter;
            if (jb is null) continue;
            foreach (var arb in jb.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                // The low four bits tell which of the four contact points are in use; none means
                // the shapes are not touching.
                uint valid = cd.UsageMask & 0xFu;
                if (valid == 0) continue;
                // Several shapes can belong to one collider, as with a triangle mesh, hence the
                // test for the same owner.
                if (!shapeOwners.TryGetValue(cd.Key.Key1, out var ea) || !shapeOwners.TryGetValue(cd.Key.Key2, out var eb) || ea == eb) continue;
                long key = PairKey(ea.Id, eb.Id);
                // Add must come first, so that a lasting pair is recorded again and does not begin
                // anew next step. It also drops repeats, such as a pair of bodies met once from
                // each side.
                if (!contactsNow.Add(key) || contactsBefore.Contains(key)) continue;
                // Reports one point per pair, the first in use: a mask of 0110 picks Contact1.
                ref var ct = ref (valid & 1) != 0 ? ref cd.Contact0 : ref (valid & 2) != 0 ? ref cd.Contact1 : ref (valid & 4) != 0 ? ref cd.Contact2 : ref cd.Contact3;
                var point = V(arb.Body1.Position + ct.RelativePosition1);
                // Turned to point from the other collider towards A.
                var n = V(ct.Normal);
                // With A's middle two units above B's, a normal of (0, -1, 0) gives a dot product
                // of -2 and is flipped to (0, 1, 0).
                if (Vector3.Dot(n, Middle(ea, point) - Middle(eb, point)) < 0f) n = -n;
                // Velocities from before the step: what the bodies hit each other with.
                pendingContacts.Add(new PendingContact(ea, eb, point, n, VelocityBefore(ea), VelocityBefore(eb)));
            }
        }
    }

    /// <summary>A point inside the collider (below the surface for a terrain).</summary>
    private static Vector3 Middle(ColliderEntry e, Vector3 contact)
    {
        // The centre of a terrain's bounds could lie on either side of the contact, so this steps
        // against the surface normal instead.
        if (e.Terrain is not null) return contact - e.Terrain.Terrain.SampleNormal(contact.X, contact.Z);
        return Refresh(e) ? (e.Min + e.Max) * 0.5f : e.Collider.Node.Position;
    }

    /// <summary>
    /// Static and kinematic colliders count as still.
    /// </summary>
    private static Vector3 VelocityBefore(ColliderEntry e) =>
        e.Mode == SimMode.Owned && e.Owner is not null && !e.Owner.Body.IsKinematic ? e.Owner.VelocityBeforeStep : Vector3.Zero;

    /// <summary>Overlaps of triggers with colliders, where at least one of the two moves with a body.</summary>
    private void CollectTriggers()
    {
        (triggersNow, triggersBefore) = (triggersBefore, triggersNow);
        (triggerListNow, triggerListBefore) = (triggerListBefore, triggerListNow);
        triggersNow.Clear(); triggerListNow.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.Collider.IsTrigger || !t.Collider.IsActiveAndEnabled || !Refresh(t)) continue;
            for (int j = 0; j < colliders.Count; j++)
            {
                var c = colliders[j];
                // Two triggers meet in both orders; only the round where t has the lower id keeps
                // the pair.
                if (c == t || (c.Collider.IsTrigger && c.Id < t.Id)) continue;
                var otherOwner = c.Collider.IsTrigger ? c.TriggerOwner : c.Mode == SimMode.Owned ? c.Owner : null;
                if (t.TriggerOwner is null && otherOwner is null) continue;
                // Colliders of one body do not trigger each other.
                if (t.TriggerOwner is not null && t.TriggerOwner == otherOwner) continue;
                if (!c.Collider.IsActiveAndEnabled || !Refresh(c)) continue;
                // A cheap test of the world bounds spares most pairs the exact shape test; bounds
                // that just touch go on to it.
                if (t.Max.X < c.Min.X || t.Min.X > c.Max.X || t.Max.Y < c.Min.Y || t.Min.Y > c.Max.Y || t.Max.Z < c.Min.Z || t.Min.Z > c.Max.Z) continue;
                if (!Overlap(t, c)) continue;
                if (triggersNow.Add(PairKey(t.Id, c.Id))) triggerListNow.Add((t, c));
            }
        }
        foreach (var p in triggerListNow)
            if (!triggersBefore.Contains(PairKey(p.trigger.Id, p.other.Id))) pendingTriggers.Add((p.trigger, p.other, true));
        // A removed collider gets no exit, while one merely disabled drops out of triggersNow and
        // does.
        foreach (var p in triggerListBefore)
            if (!p.trigger.Removed && !p.other.Removed && !triggersNow.Contains(PairKey(p.trigger.Id, p.other.Id))) pendingTriggers.Add((p.trigger, p.other, false));
    }

    private static bool Overlap(ColliderEntry a, ColliderEntry b)
    {
        var sa = QueryShape(a); var sb = QueryShape(b);
        if (sa is null || sb is null) return false;
        var na = a.Collider.Node; var nb = b.Collider.Node;
        var oa = J(na.Rotation); var ob = J(nb.Rotation);
        var pa = J(na.Position); var pb = J(nb.Position);
        return NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb);
    }

    /// <summary>
    /// The shape has scale and centre built in, so Overlap passes just rotation and position. It is
    /// rebuilt when the key, which includes the scale, changes.
    /// </summary>
    private static RigidBodyShape? QueryShape(ColliderEntry e)
    {
        var key = ShapeKey.Of(e.Collider);
        if (e.QueryShape is null || key != e.QueryKey)
        {
            // As for a body, a mesh becomes one convex hull, so the first shape is the whole
            // collider. A terrain yields no shape, and Overlap then answers false.
            var shapes = ColliderShapes.Build(e.Collider, Matrix4x4.CreateScale(e.Collider.Node.LossyScale), forBody: true);
            e.QueryShape = shapes.Count > 0 ? shapes[0] : null;
            e.QueryKey = key;
        }
        return e.QueryShape;
    }

    private void Dispatch()
    {
        if (pendingContacts.Count == 0 && pendingTriggers.Count == 0) return;
        // Copied and cleared before any handler runs, so events queued by a handler wait for the
        // next Dispatch instead of disturbing these loops.
        var contacts = pendingContacts.ToArray();
        var triggers = pendingTriggers.ToArray();
        pendingContacts.Clear();
        pendingTriggers.Clear();
        foreach (var p in contacts)
        {
            // Each side is told of the other, with its own velocity minus the other's: if A falls
            // at (0, -3, 0) onto a still B, A gets (0, -3, 0) and B gets (0, 3, 0).
            var toA = new Collision { Collider = p.B.Collider, Body = p.B.Collider.AttachedBody, Point = p.Point, Normal = p.NormalOnA, RelativeVelocity = p.VelA - p.VelB };
            var toB = new Collision { Collider = p.A.Collider, Body = p.A.Collider.AttachedBody, Point = p.Point, Normal = -p.NormalOnA, RelativeVelocity = p.VelB - p.VelA };
            Send(p.A, c => c.CallCollisionEnter(toA));
            Send(p.B, c => c.CallCollisionEnter(toB));
        }
        foreach (var (t, o, enter) in triggers)
        {
            var tc = t.Collider; var oc = o.Collider;
            if (enter)
            {
                Send(t, c => c.CallTriggerEnter(oc));
                Send(o, c => c.CallTriggerEnter(tc));
            }
            else
            {
                Send(t, c => c.CallTriggerExit(oc));
                Send(o, c => c.CallTriggerExit(tc));
            }
        }
    }

    /// <summary>
    /// Calls a handler on the components of the collider's node and, when the collider sits on a child,
    /// of its body's node. Disabled components hear contacts too (as in the usual engines); inactive nodes do not.
    /// </summary>
    private void Send(ColliderEntry e, Action<Component> call)
    {
        var node = e.Collider.Node;
        if (node is null) return;
        receivers.Clear();
        receivers.AddRange(node.Components);
        var bodyNode = e.Collider is TerrainCollider ? null : e.Collider.AttachedBody?.Node;
        if (bodyNode is not null && bodyNode != node) receivers.AddRange(bodyNode.Components);
        // A handler may lead back into Send, which refills the shared list, so the loop walks a
        // copy.
        var list = receivers.ToArray();
        foreach (var c in list)
        {
            // Checked just before each call, because an earlier handler may have destroyed or
            // deactivated this component.
            if (!c.Awakened || c.Destroyed || c.Faulted || c.Node is null || !c.Node.ActiveInHierarchy) continue;
            Scene.Guard(c, () => call(c));
        }
    }
}
