using System.Numerics;
using Ragwork.Content.Level;
using Ragwork.Engine;
using Ragwork.Level;

namespace Ragwork.Content.Scenes;

public sealed partial class WorkshopScene
{
    /// <summary>What the quests point at and wait for.</summary>
    private sealed class Mechanisms
    {
        public required Transform BayButton { get; init; }

        public required GameObject Crate { get; init; }

        public required Transform[] Pads { get; init; }

        public required Transform PowerLever { get; init; }
    }

    private static Mechanisms BuildMechanisms(LevelController level, WorkshopLooks looks)
    {
        var crate = LevelKit.Loose("Crate", new Vector3(CrateSize), CrateMass, CrateStart, looks.Crate);
        LevelKit.Loose("Bucket", new Vector3(0.36f, 0.4f, 0.36f), BucketMass, BucketStart, looks.Bucket);
        return new Mechanisms
        {
            BayButton = new GameObject("BayButton").transform,
            Crate = crate,
            Pads = [new GameObject("Pad1").transform],
            PowerLever = new GameObject("PowerLever").transform,
        };
    }
}
