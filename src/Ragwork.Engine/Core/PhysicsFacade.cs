/*
 * Forwards physics queries and settings to the physics world of whichever game loop is current, so
 * callers need no reference to the loop or its world. The class keeps no state: each member reads
 * the world afresh through one private property and hands its arguments on. A loop must therefore
 * be current before any member is used.
 */
using System.Numerics;
using Ragwork.Engine.Physics;

namespace Ragwork.Engine;

/// <summary>Queries and settings of the current loop's physics world.</summary>
public static class PhysicsQuery
{
    /// <summary>
    /// Looked up on each use and not cached, because a stored world would go stale once another
    /// loop becomes current.
    /// </summary>
    private static PhysicsWorld World => GameLoop.Current.Physics;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, out RaycastHit, float, int, Transform?, bool)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Transform? ignore, bool hitTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore, hitTriggers);

    /// <summary>
    /// For callers that need only hit or no hit. Trigger handling isn't a parameter here, so the
    /// world's own default for it applies.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <inheritdoc cref="PhysicsWorld.CheckSphere"/>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = -1, bool hitTriggers = false) =>
        World.CheckSphere(center, radius, layerMask, hitTriggers);

    /// <inheritdoc cref="PhysicsWorld.NearestDistance"/>
    public static float NearestDistance(Vector3 point, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false) =>
        World.NearestDistance(point, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// The mask has one bit per layer, not a layer number: layer 5 is 1 &lt;&lt; 5 = 32, while
    /// passing 5 selects layers 0 and 2. The default −1 sets all 32 bits.
    /// </summary>
    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = -1, bool hitTriggers = false) =>
        World.OverlapSphere(center, radius, layerMask, hitTriggers);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);
}
