/*
 * Static shorthand for the shared PoolManager that keeps no state of its own; PoolRegister fills
 * its pools and announces and removes itself through these calls.
 */
using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>The pool operations every user calls; each forwards to the one <see cref="PoolManager"/>.</summary>
public static class PoolExtension
{
    public static GameObject? GetPool(PoolId id, bool active) => PoolManager.Shared().GetPools(id, active);

    public static void SetPool(PoolId id, GameObject? t) => PoolManager.Shared().SetPools(id, t);

    public static void RegisterPoolExtension(PoolRegister register) => PoolManager.Shared().RegisterPoolExtension(register);

    public static void RemovePoolExtension(PoolRegister register) => PoolManager.Shared().RemovePoolExtension(register);

    /// <summary>
    /// With destroy false the idle objects merely leave the lookup; the next SetPool for that id
    /// starts a new list.
    /// </summary>
    public static void RemovePoolKeyExtension(PoolId id, bool destroy) => PoolManager.Shared().RemovePoolKeys(id, destroy);
}
