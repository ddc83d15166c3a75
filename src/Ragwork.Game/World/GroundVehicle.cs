using Ragwork.Engine;

namespace Ragwork.World;

/// <summary>Marks a vehicle; a character rides it by standing on it, as on any ground.</summary>
public sealed class GroundVehicle : Behaviour;
