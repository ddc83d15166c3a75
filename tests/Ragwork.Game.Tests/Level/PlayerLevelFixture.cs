using System.Numerics;
using Ragwork.Game.Tests.Character;

namespace Ragwork.Game.Tests.Level;

/// <summary>A level fixture with a bare character floating at <see cref="Start"/>, made before anything else.</summary>
public abstract class PlayerLevelFixture : LevelFixture
{
    protected static readonly Vector3 Start = new(0, 5, 0);

    protected PlayerLevelFixture() => Rig = TestRig.Build(Start);

    protected TestRig Rig { get; }
}
