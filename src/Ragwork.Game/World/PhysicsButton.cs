namespace Ragwork.World;

/// <summary>A cap that sinks on a spring: a hold button springs back, otherwise it latches.</summary>
public class PhysicsButton : InputActivator
{
    public bool hold;
}

/// <summary>A plunger: on when pushed in along its local z.</summary>
public class Detonator : PhysicsButton;
