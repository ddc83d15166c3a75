namespace Ragwork.Engine.Animation;

/// <summary>
/// Operations registered by name for clip events. A copy of the object calls its own parts:
/// a callback that is a method of a component of the template is rebound to the copy's.
/// </summary>
internal sealed class AnimatorOperations : ICallbackCopy
{
    private string[] _names = [];
    private Action[] _actions = [];

    public void Set(string name, Action action)
    {
        var i = Array.IndexOf(_names, name);
        if (i >= 0)
        {
            _actions[i] = action;
            return;
        }

        _names = [.. _names, name];
        _actions = [.. _actions, action];
    }

    public Action? Find(string name)
    {
        var i = Array.IndexOf(_names, name);
        return i >= 0 ? _actions[i] : null;
    }

    object ICallbackCopy.Copy(Func<Delegate, Delegate> rebind)
    {
        var c = (AnimatorOperations)MemberwiseClone();
        c._names = (string[])_names.Clone();
        c._actions = Array.ConvertAll(_actions, a => (Action)rebind(a));
        return c;
    }
}
