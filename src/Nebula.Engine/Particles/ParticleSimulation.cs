/*
 * Steps the enabled particle systems from one place, so they share the frame's times and gravity.
 * Systems join and leave through Add and Remove, and the seed counter lives here, one per world.
 */
namespace Nebula.Engine;

/// <summary>Advances every particle system once a frame after LateUpdate, and hands out seeds in creation order.</summary>
public sealed class ParticleSimulation : WorldSystem
{
    private readonly List<ParticleSystem> _systems = new();
    /// <summary>
    /// Mirrors the list, making a repeated Add or Remove harmless without a search; the list keeps
    /// the stepping order.
    /// </summary>
    private readonly HashSet<ParticleSystem> _joined = new();
    internal int _seeds;

    public override int Order => 10;

    public static ParticleSimulation Of(World world) => world.GetSystem<ParticleSimulation>() ?? world.AddSystem(new ParticleSimulation());

    internal void Add(ParticleSystem ps)
    {
        if (_joined.Add(ps)) _systems.Add(ps);
    }

    internal void Remove(ParticleSystem ps)
    {
        if (_joined.Remove(ps)) _systems.Remove(ps);
    }

    public override void LateUpdate(World world)
    {
        var t = world.Time;
        var gravity = world.GetSystem<PhysicsSystem>()?.gravity ?? PhysicsSettings2D.DefaultGravity;
        for (var i = 0; i < _systems.Count; i++)
        {
            var ps = _systems[i];
            if (!ps._running || ps._destroyed) continue;
            // Caught per system, so one failure does not stop the others from advancing.
            try { ps.Simulate(t.deltaTime, t.unscaledDeltaTime, gravity); }
            catch (Exception e) { world.Log.ErrorOnce("particles:" + ps.name, $"Particle system '{ps.name}' failed: {e.Message}", "particles"); }
        }
    }
}

internal static class ParticleSeeds
{
    /// <summary>
    /// The counter rises first, so the first seeds are 7936 and 15855; overflow wraps round.
    /// </summary>
    public static int Next(World world) => unchecked(++ParticleSimulation.Of(world)._seeds * 7919 + 17);
}
