/*
 * Keeps an entry for each registered collider, body and terrain, and reconciles the entries with
 * the Jitter world at every Step instead of when a property changes. Registration only adds or
 * drops entries. Step then settles each collider's mode, brings the bodies up to date, lays
 * terrain under them, runs the solver, copies poses and velocities back to the nodes, and only
 * then gathers and dispatches events. Each sync stage relies on the one before it. shapeOwners
 * leads from a Jitter shape id back to its entry, so code that adds or removes a shape must update
 * it too.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Timberline.Core.Diagnostics;
using Timberline.Core.Scenes;
using static Timberline.Core.Physics.JitterMath;

namespace Timberline.Core.Physics;

/// <summary>
/// The scene's physics: bodies, colliders, ray casts and contact events, on a Jitter2 world stepped
/// on one thread with the deterministic solver.
/// </summary>
/// <remarks>
/// Colliders without a body are static; each gets a static Jitter body that follows its node when the
/// node moves. A body's colliders (its node's and its children's without a nearer body) become the
/// shapes of one Jitter body. Triggers stay out of the simulation: their overlaps are tested after each
/// step for pairs where at least one side moves with a body (two static colliders never trigger).
/// Contact and trigger handlers run after the step, on every awakened component of the collider's
/// node and of its body's node, enabled or not. Ray casts never touch Jitter: they test the cached
/// world bounds of every collider and then the exact shape, and walk the terrain's grid. Bounds follow
/// moves, layers and switches at once; a collider's size or centre set by code is seen from the next frame.
/// The terrain collides through one static body holding a prism per grid cell (the hull of the cell's
/// corners and the same corners lowered), made only under dynamic bodies; up to 512 are kept after
/// their bodies leave, the oldest unused go first.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Kept in registration order, which fixes the order of the sync loops; the ray bounds arrays
    /// use the same indices.
    /// </summary>
    private readonly List<ColliderEntry> colliders = new();
    private readonly Dictionary<Collider, ColliderEntry> colliderMap = new();
    private readonly List<BodyEntry> bodies = new();
    private readonly Dictionary<PhysicsBody, BodyEntry> bodyMap = new();
    private readonly List<TerrainEntry> terrains = new();
    private readonly Dictionary<ulong, ColliderEntry> shapeOwners = new();
    private World? world;
    /// <summary>
    /// One counter serves colliders, bodies and terrains, so ids do not repeat between them. Clear
    /// leaves it running.
    /// </summary>
    private int nextId = 1;

    public PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Bodies taking part in the simulation (for tools and tests).</summary>
    public int SimulatedBodyCount { get { int n = 0; foreach (var b in bodies) if (b.Jitter is not null) n++; return n; } }

    /// <summary>The Jitter2 world underneath (null until a body needs it); for tools and benchmarks.</summary>
    internal World? JitterWorld => world;

    /// <summary>Terrain prisms currently in the simulation.</summary>
    public int TerrainCellCount { get { int n = 0; foreach (var t in terrains) n += t.CellList.Count; return n; } }

    // ---- registration (called by the scene) ----

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            // A terrain is registered through its Terrain component, whose entry wraps the
            // collider, so the collider gets no entry of its own.
            case TerrainCollider:
                return;
            // The guards on these cases make adding the same component twice harmless: the second
            // call does nothing.
            case Collider col when !colliderMap.ContainsKey(col):
                var e = new ColliderEntry(col, nextId++);
                colliders.Add(e);
                colliderMap[col] = e;
                rayListChanged = true;
                break;
            case PhysicsBody b when !bodyMap.ContainsKey(b):
                var be = new BodyEntry(b, nextId++);
                bodies.Add(be);
                bodyMap[b] = be;
                break;
            case Terrain t when terrains.All(x => x.Terrain != t):
                var te = new TerrainEntry(t);
                // This one entry stands for the whole terrain, so whichever prism is touched,
                // shapeOwners leads to the same collider.
                te.Entry = new ColliderEntry(t.Collider, nextId++, te);
                terrains.Add(te);
                break;
        }
    }

    internal void OnComponentRemoved(Component c) => Forget(c);

    internal void OnNodeDetached(SceneNode n)
    {
        // Covers this node's own components only; its children are not visited here.
        foreach (var c in n.Components) Forget(c);
    }

    // Switching nodes on and off is picked up at the next step and by every ray.
    internal void OnActiveChanged(SceneNode n, bool active) { }

    internal void Clear()
    {
        // Entries are dropped without detaching them one by one, because the whole world is
        // disposed below. Step makes a new world once there is a body again.
        colliders.Clear(); colliderMap.Clear();
        rayListChanged = true;
        bodies.Clear(); bodyMap.Clear();
        terrains.Clear(); shapeOwners.Clear();
        contactsNow.Clear(); contactsBefore.Clear();
        triggersNow.Clear(); triggersBefore.Clear(); triggerListNow.Clear(); triggerListBefore.Clear();
        world?.Dispose();
        world = null;
    }

    private void Forget(Component c)
    {
        switch (c)
        {
            case Collider col when colliderMap.TryGetValue(col, out var e):
                // Must come while the entry still knows its owner, so that the owner's body is
                // marked for a rebuild without this shape.
                DetachSim(e);
                e.Removed = true;
                colliders.Remove(e);
                colliderMap.Remove(col);
                rayListChanged = true;
                break;
            case PhysicsBody b when bodyMap.TryGetValue(b, out var be):
                RemoveJitterBody(be);
                // Colliders that belonged to the body go back to no mode, so the next SyncCollider
                // sees a difference and makes them static or hands them to another body.
                foreach (var ce in colliders)
                    if (ce.Owner == be) { ce.Mode = SimMode.None; ce.Owner = null; }
                bodies.Remove(be);
                bodyMap.Remove(b);
                break;
            case Terrain t:
                // Runs backwards so that RemoveAt does not shift entries still to be visited.
                for (int i = terrains.Count - 1; i >= 0; i--)
                {
                    if (terrains[i].Terrain != t) continue;
                    DropCells(terrains[i], all: true);
                    terrains[i].Entry.Removed = true;
                    terrains.RemoveAt(i);
                }
                break;
        }
    }

    // ---- the step ----

    /// <summary>One physics step of <paramref name="dt"/> scaled seconds, then the contact and trigger callbacks.</summary>
    internal void Step(float dt)
    {
        // The negated test also turns away a NaN step. No world is made while there are no bodies,
        // but once one exists it keeps stepping even after the last body has left.
        if (!(dt > 0f) || (bodies.Count == 0 && world is null)) return;
        var w = world ??= CreateWorld();
        w.Gravity = J(PhysicsQuery.Gravity);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Colliders go first because they mark bodies whose shapes must be rebuilt, and bodies go
        // before terrain because the prisms are chosen from their shapes' boxes and velocities.
        SyncColliders(w);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncBodies(w, dt);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncTerrainCells(w, dt);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        // If the solver throws, the step ends here: nodes keep their poses, no events are sent and
        // no timings are added. With RethrowExceptions set, the exception reaches the caller
        // instead.
        try { w.Step(dt, false); }
        catch (Exception ex) when (!SceneManager.RethrowExceptions)
        {
            Log.Line($"Physics step failed and was skipped: {ex.GetType().Name}: {ex.Message}");
            return;
        }
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        WriteBack();
        CollectContacts();
        CollectTriggers();
        long t5 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Handlers run last, when the nodes have their new poses and the loops over colliders and
        // bodies are done, so a handler may add or remove components without upsetting them.
        Dispatch();
        long t6 = System.Diagnostics.Stopwatch.GetTimestamp();
        // The times add up over steps; nothing here resets them.
        StepTicks[0] += t1 - t0; StepTicks[1] += t2 - t1; StepTicks[2] += t3 - t2;
        StepTicks[3] += t4 - t3; StepTicks[4] += t5 - t4; StepTicks[5] += t6 - t5;
    }

    /// <summary>Time spent in each phase of the step (colliders, bodies, terrain, solver, events out, callbacks), in stopwatch ticks.</summary>
    internal readonly long[] StepTicks = new long[6];

    private static World CreateWorld()
    {
        // Deactivation lets resting bodies sleep, which is why SyncBody wakes a body after
        // changing its velocity and WriteBack checks IsActive.
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        return w;
    }

    private void SyncColliders(World w)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            // A faulted collider is passed over from then on, so its failure is logged once.
            // Removing and adding the component again gives it a fresh entry.
            if (e.Faulted) continue;
            try { SyncCollider(w, e); }
            catch (Exception ex) when (!SceneManager.RethrowExceptions)
            {
                e.Faulted = true;
                // Should detaching fail as well, the reference is dropped anyway so the entry no
                // longer points at a body in doubt.
                try { DetachSim(e); } catch (Exception) when (!SceneManager.RethrowExceptions) { e.StaticBody = null; }
                Log.Line($"Physics: {e.Collider.GetType().Name} on '{e.Node.Name}' was left out of the simulation: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void SyncCollider(World w, ColliderEntry e)
    {
        {
            var c = e.Collider;
            bool active = c.IsActiveAndEnabled;
            BodyEntry? owner = null;
            if (active)
            {
                // A disabled body does not count as an owner, so its colliders become static at
                // the next step instead of vanishing.
                var pb = c.AttachedBody;
                if (pb is not null && pb.IsActiveAndEnabled && bodyMap.TryGetValue(pb, out var be)) owner = be;
            }
            e.TriggerOwner = c.IsTrigger ? owner : null;
            var want = !active || c.IsTrigger ? SimMode.None : owner is not null ? SimMode.Owned : SimMode.Static;
            // Inactive colliders and triggers share the default key, so changing their size causes
            // no rebuild.
            var key = want == SimMode.None ? default : ShapeKey.Of(c);
            if (want != e.Mode || owner != e.Owner || key != e.SimKey)
            {
                // Detaching reads the old mode and owner, so it has to happen before they are
                // overwritten.
                DetachSim(e);
                e.Mode = want; e.Owner = owner; e.SimKey = key;
                // A static body is built at once, while an owned shape only marks its body.
                // SyncBodies runs after all colliders are settled, so ten changed colliders on one
                // body cost one rebuild.
                if (want == SimMode.Static) CreateStatic(w, e);
                else if (want == SimMode.Owned) owner!.ShapesDirty = true;
            }
            else if (want == SimMode.Static && e.StaticBody is not null && c.Node.TransformVersion != e.StaticVersion)
            {
                // Only the node moved, so the existing shapes are kept and just the pose is
                // updated.
                e.StaticBody.Position = J(c.Node.Position);
                e.StaticBody.Orientation = J(c.Node.Rotation);
                e.StaticVersion = c.Node.TransformVersion;
            }
        }
    }

    private void DetachSim(ColliderEntry e)
    {
        if (e.StaticBody is not null)
        {
            // The ids are read from the body's own shape list, so this must precede removing the
            // body from the world.
            foreach (var s in e.StaticBody.Shapes) shapeOwners.Remove(s.ShapeId);
            if (world is not null && e.StaticBody.IsValid) world.Remove(e.StaticBody);
            e.StaticBody = null;
        }
        // The shape itself stays on the owner's Jitter body until SyncBody rebuilds it.
        if (e.Mode == SimMode.Owned && e.Owner is not null) e.Owner.ShapesDirty = true;
        e.Mode = SimMode.None; e.Owner = null;
    }

    private void CreateStatic(World w, ColliderEntry e)
    {
        var node = e.Collider.Node;
        // Only scale is baked into the shapes; position and rotation go on the body, so a plain
        // move needs no new shapes.
        var shapes = ColliderShapes.Build(e.Collider, Matrix4x4.CreateScale(node.LossyScale), forBody: false);
        // The entry keeps its Static mode with no body, so nothing is tried again until its mode,
        // owner or key changes.
        if (shapes.Count == 0) return;
        var body = w.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = e;
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        body.Position = J(node.Position);
        body.Orientation = J(node.Rotation);
        foreach (var s in body.Shapes) shapeOwners[s.ShapeId] = e;
        e.StaticBody = body;
        e.StaticVersion = node.TransformVersion;
    }

    private void SyncBodies(World w, float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var be = bodies[i];
            if (be.Faulted) continue;
            try { SyncBody(w, be, dt); }
            catch (Exception ex) when (!SceneManager.RethrowExceptions)
            {
                be.Faulted = true;
                // The entry stays registered but faulted, so later steps skip it and the message
                // appears once.
                try { RemoveJitterBody(be); } catch (Exception) when (!SceneManager.RethrowExceptions) { be.Jitter = null; }
                Log.Line($"Physics: the body of '{be.Body.Node.Name}' was taken out of the simulation: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void SyncBody(World w, BodyEntry be, float dt)
    {
        {
            var pb = be.Body;
            if (!pb.IsActiveAndEnabled) { RemoveJitterBody(be); return; }
            var at = pb.Node.Position;
            // One NaN or infinite component makes its sum non-finite. Throwing hands the body to
            // SyncBodies, which takes it out before the bad numbers can spread through the solver.
            if (!float.IsFinite(at.X + at.Y + at.Z) || !float.IsFinite(pb.Velocity.X + pb.Velocity.Y + pb.Velocity.Z))
                throw new InvalidOperationException($"its node is at {at} moving at {pb.Velocity}");
            var node = pb.Node;
            var jb = be.Jitter;
            if (jb is null)
            {
                jb = be.Jitter = w.CreateRigidBody();
                jb.Tag = be;
                be.ShapesDirty = true;
                // These markers force a first write of everything: real masses and steps are
                // positive, so -1 never matches, and NaN is unequal even to itself. The lowest int
                // means that no node version has been applied yet.
                be.AppliedMass = -1f; be.AppliedStep = -1f;
                be.WrittenVersion = int.MinValue;
                be.WrittenVelocity = new Vector3(float.NaN);
                be.WrittenAngular = new Vector3(float.NaN);
            }
            // Comes before the mass check because RebuildShapes applies the mass itself and
            // records it.
            if (be.ShapesDirty) RebuildShapes(be);

            var motion = pb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            // Resetting the marker makes a body that turns dynamic take its velocity from the
            // component again.
            if (jb.MotionType != motion) { jb.MotionType = motion; be.WrittenVelocity = new Vector3(float.NaN); }
            if (jb.AffectedByGravity != pb.UseGravity) jb.AffectedByGravity = pb.UseGravity;
            // The floor keeps the division by mass below finite when the mass is zero or negative.
            float mass = MathF.Max(pb.Mass, 1e-4f);
            if (mass != be.AppliedMass) { jb.SetMassInertia(mass); be.AppliedMass = mass; }
            var axes = pb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
            if (jb.AllowedMotion != axes) jb.AllowedMotion = axes;
            // The step length is part of the check because the damping is worked out from it.
            if (pb.Drag != be.AppliedDrag || pb.AngularDrag != be.AppliedAngularDrag || dt != be.AppliedStep)
            {
                // Drag as the usual engines apply it: v *= 1 / (1 + drag * dt) each step.
                float lin = 1f - 1f / (1f + MathF.Max(pb.Drag, 0f) * dt);
                float ang = 1f - 1f / (1f + MathF.Max(pb.AngularDrag, 0f) * dt);
                // Jitter takes the share of velocity to remove per step: drag 2 at a step of 0.02
                // gives 1 - 1 / 1.04, about 0.038. Negative drag counts as none.
                jb.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
                be.AppliedDrag = pb.Drag; be.AppliedAngularDrag = pb.AngularDrag; be.AppliedStep = dt;
            }

            if (pb.IsKinematic)
            {
                // Kinematic bodies go where their nodes are put, never where the solver would push them.
                // A node moved since the last step is reached by moving at the matching speed through
                // this step, so what rests on it is carried.
                jb.AngularVelocity = JVector.Zero;
                // A node moved 0.1 in a step of 0.02 gives a speed of 5. A body that was never
                // placed takes the other branch, otherwise it would sweep from where Jitter
                // created it to its node.
                if (node.TransformVersion != be.WrittenVersion && be.WrittenVersion != int.MinValue)
                {
                    jb.Velocity = (J(node.Position) - jb.Position) * (1f / dt);
                    jb.Orientation = J(node.Rotation);
                }
                else
                {
                    jb.Velocity = JVector.Zero;
                    jb.Position = J(node.Position);
                    jb.Orientation = J(node.Rotation);
                }
                be.WrittenVersion = node.TransformVersion;
            }
            else
            {
                // WriteBack records the version after its own writes, so a difference here means
                // that something else moved the node, and the body is put there directly.
                if (node.TransformVersion != be.WrittenVersion)
                {
                    jb.Position = J(node.Position);
                    jb.Orientation = J(node.Rotation);
                    be.WrittenVersion = node.TransformVersion;
                }
                bool wake = false;
                // Compared with the value WriteBack last stored, so only a change made by other
                // code is pushed in, and an untouched sleeping body is left asleep.
                if (pb.Velocity != be.WrittenVelocity) { jb.Velocity = J(pb.Velocity); wake = true; }
                if (pb.AngularVelocity != be.WrittenAngular) { jb.AngularVelocity = J(pb.AngularVelocity); wake = true; }
                if (pb.PendingForce != Vector3.Zero)
                {
                    // Force to speed: a force of 10 on mass 2 over 0.02 seconds adds 0.1.
                    jb.Velocity += J(pb.PendingForce * (dt / mass));
                    wake = true;
                }
                if (!pb.FreezeRotation && (pb.PendingTorque != Vector3.Zero || pb.PendingAngularImpulse != Vector3.Zero))
                {
                    // Torque times the step is an angular impulse, so both are summed and turned
                    // into angular velocity by the world-space inverse inertia.
                    var l = J(pb.PendingTorque * dt + pb.PendingAngularImpulse);
                    var inv = jb.Data.InverseInertiaWorld;
                    jb.AngularVelocity += JVector.Transform(l, inv);
                    wake = true;
                }
                if (wake && !jb.IsActive) jb.SetActivationState(true);
            }
            // Cleared on every pass, so a force acts for one step unless it is added again. What
            // was pending on a kinematic body is dropped unused.
            pb.PendingForce = pb.PendingTorque = pb.PendingImpulse = pb.PendingAngularImpulse = Vector3.Zero;
            // Taken after the forces and before the solver, which overwrites the body's velocity
            // when it resolves contacts.
            be.VelocityBeforeStep = V(jb.Velocity);
        }
    }

    private void RebuildShapes(BodyEntry be)
    {
        var jb = be.Jitter!;
        // The old ids have to go first, as the shape list is empty after ClearShapes.
        foreach (var s in jb.Shapes) shapeOwners.Remove(s.ShapeId);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        var bodyNode = be.Body.Node;
        // The body's pose leaves out scale, which Jitter bodies do not have, so scale ends up in
        // each shape's own matrix. A collider at (12, 0, 0) under an unrotated body at (10, 0, 0)
        // is placed at (2, 0, 0).
        var bodyPose = Matrix4x4.CreateFromQuaternion(bodyNode.Rotation) * Matrix4x4.CreateTranslation(bodyNode.Position);
        Matrix4x4.Invert(bodyPose, out var toBody);
        foreach (var e in colliders)
        {
            if (e.Mode != SimMode.Owned || e.Owner != be) continue;
            var shapes = ColliderShapes.Build(e.Collider, e.Collider.Node.WorldMatrix * toBody, forBody: true);
            if (shapes.Count == 0) continue;
            jb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            foreach (var s in shapes) shapeOwners[s.ShapeId] = e;
        }
        // Shapes are added with Preserve and the mass is set once at the end, so the inertia is
        // worked out from the complete set.
        jb.SetMassInertia(MathF.Max(be.Body.Mass, 1e-4f));
        be.AppliedMass = MathF.Max(be.Body.Mass, 1e-4f);
        be.ShapesDirty = false;
    }

    private void RemoveJitterBody(BodyEntry be)
    {
        if (be.Jitter is null) return;
        foreach (var s in be.Jitter.Shapes) shapeOwners.Remove(s.ShapeId);
        if (world is not null && be.Jitter.IsValid) world.Remove(be.Jitter);
        be.Jitter = null;
        // Left dirty so that a body enabled again gets its shapes built anew.
        be.ShapesDirty = true;
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var be = bodies[i];
            var jb = be.Jitter;
            // Kinematic bodies are driven by their nodes, so nothing flows back.
            if (jb is null || be.Body.IsKinematic) continue;
            var node = be.Body.Node;
            // A sleeping body whose node has not moved is not written, which leaves the node's
            // version alone.
            if (jb.IsActive || node.TransformVersion != be.WrittenVersion)
            {
                node.Position = V(jb.Position);
                node.Rotation = Q(jb.Orientation);
                // Read after both writes, so that SyncBody does not mistake them for a move from
                // outside.
                be.WrittenVersion = node.TransformVersion;
            }
            // The same value goes to the component and to the marker, which is how SyncBody later
            // notices a velocity set by other code.
            be.Body.Velocity = be.WrittenVelocity = V(jb.Velocity);
            be.Body.AngularVelocity = be.WrittenAngular = V(jb.AngularVelocity);
        }
    }

    // ---- terrain prisms ----

    private void SyncTerrainCells(World w, float dt)
    {
        foreach (var te in terrains)
        {
            var t = te.Terrain;
            if (!t.IsActiveAndEnabled || !t.IsValid) { DropCells(te, all: true); continue; }
            // Cells needed in this pass get the new stamp, which protects them in DropCells.
            te.Stamp++;
            var o = t.Node.Position;
            float cs = t.CellSize;
            int cells = t.Resolution - 1;
            var (_, hiH) = t.HeightRange;
            // Origin, size and heights are built into the prisms and their body, so a change to
            // any of them discards the lot.
            if (t.FieldVersion != te.FieldVersion || o != te.Origin || t.Size != te.Size)
            {
                DropCells(te, all: true);
                te.FieldVersion = t.FieldVersion; te.Origin = o; te.Size = t.Size;
            }
            foreach (var be in bodies)
            {
                var jb = be.Jitter;
                // The shape count check also protects the Shapes[0] read below.
                if (jb is null || be.Body.IsKinematic || jb.Shapes.Count == 0) continue;
                var box = jb.Shapes[0].WorldBoundingBox;
                for (int s = 1; s < jb.Shapes.Count; s++) box = JBoundingBox.CreateMerged(box, jb.Shapes[s].WorldBoundingBox);
                var min = V(box.Min); var max = V(box.Max);
                // Widens the box by this step's travel plus a margin, so the ground is there
                // before the body arrives: speed 10 at a step of 0.02 gives 0.2 + 0.25 = 0.45 on
                // both sides of that axis.
                var sweep = Vector3.Abs(V(jb.Velocity)) * dt + new Vector3(0.25f);
                min -= sweep; max += sweep;
                if (min.Y > o.Y + hiH) continue;
                // Floor, not a plain cast: -0.5 must become cell -1, where a cast would give 0 and
                // count a body just outside as over the edge.
                int x0 = (int)MathF.Floor((min.X - o.X) / cs), x1 = (int)MathF.Floor((max.X - o.X) / cs);
                int z0 = (int)MathF.Floor((min.Z - o.Z) / cs), z1 = (int)MathF.Floor((max.Z - o.Z) / cs);
                // Has to precede the clamping, which would otherwise pull a body beside the
                // terrain onto its edge cells.
                if (x1 < 0 || z1 < 0 || x0 >= cells || z0 >= cells) continue;
                x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0); x1 = Math.Min(x1, cells - 1); z1 = Math.Min(z1, cells - 1);
                // A huge body still gets at most 8 x 8 cells, around its middle.
                if (x1 - x0 > 7) { int m = (x0 + x1) / 2; x0 = m - 3; x1 = m + 4; }
                if (z1 - z0 > 7) { int m = (z0 + z1) / 2; z0 = m - 3; z1 = m + 4; }
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int key = z * cells + x;
                        if (te.Cells.TryGetValue(key, out var cell)) { cell.Stamp = te.Stamp; continue; }
                        cell = new TerrainCell { Key = key, Stamp = te.Stamp };
                        CreateCell(w, te, cell, x, z);
                        te.Cells[key] = cell;
                        te.CellList.Add(cell);
                    }
            }
            // Waits until all bodies have stamped their cells, or a cell another body still needs
            // could be dropped.
            DropCells(te, all: false);
        }
    }

    /// <summary>Adds a cell's two prisms to the terrain's one static body (bodies are costly to make; shapes are not).</summary>
    private void CreateCell(World w, TerrainEntry te, TerrainCell cell, int x, int z)
    {
        var t = te.Terrain;
        // One body serves all cells and sits at the node's position, so the corners below are
        // relative to the terrain. It is made again after DropCells has removed it.
        if (te.Body is null || !te.Body.IsValid)
        {
            te.Body = w.CreateRigidBody();
            te.Body.MotionType = MotionType.Static;
            te.Body.Tag = te;
            te.Body.Position = J(t.Node.Position);
        }
        int r = t.Resolution;
        float cs = t.CellSize, depth = MathF.Max(cs, 2f);
        var h = t.Heights;
        float x0 = x * cs, z0 = z * cs;
        // Heights have r points per row while cell keys count r - 1 cells per row. With r = 5,
        // cell x = 1, z = 2 has key 9 but its first corner is height 11.
        var p00 = new JVector(x0, h[z * r + x], z0);
        var p10 = new JVector(x0 + cs, h[z * r + x + 1], z0);
        var p11 = new JVector(x0 + cs, h[(z + 1) * r + x + 1], z0 + cs);
        var p01 = new JVector(x0, h[(z + 1) * r + x], z0 + cs);
        // The corners go round the cell in order, and this single shape covers the whole cell.
        cell.Shape = new PrismShape(p00, p10, p11, p01, depth);
        te.Body.AddShape(cell.Shape, MassInertiaUpdateMode.Preserve);
        shapeOwners[cell.Shape.ShapeId] = te.Entry;
    }

    /// <summary>Prisms kept after their bodies left, so bodies bouncing about do not remake them every step.</summary>
    private const int KeptCells = 512;

    private void DropCells(TerrainEntry te, bool all)
    {
        if (!all && te.CellList.Count <= KeptCells) return;
        // With 600 cells, 88 are over the limit. The list is in order of creation, so the 88
        // oldest without the current stamp go; if more than 512 are in use, those all stay.
        int excess = te.CellList.Count - KeptCells;
        for (int i = 0; i < te.CellList.Count && (all || excess > 0);)
        {
            var cell = te.CellList[i];
            // The index moves on only past a kept cell, because RemoveAt brings the next one into
            // the current slot.
            if (!all && cell.Stamp == te.Stamp) { i++; continue; }
            excess--;
            shapeOwners.Remove(cell.Shape.ShapeId);
            // When everything goes, the shapes are not taken off singly, since the body is removed
            // whole below.
            if (te.Body is not null && te.Body.IsValid && !all) te.Body.RemoveShape(cell.Shape, MassInertiaUpdateMode.Preserve);
            te.Cells.Remove(cell.Key);
            te.CellList.RemoveAt(i);
        }
        if (all && te.Body is not null)
        {
            if (world is not null && te.Body.IsValid) world.Remove(te.Body);
            te.Body = null;
        }
    }
}
