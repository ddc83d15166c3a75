using Ragwork.Engine;

namespace Ragwork.Input;

/// <summary>Marks the object that holds the on-screen control layout; it carries no data.</summary>
public sealed class CommonOnScreenControl : Behaviour
{
}
