using System.Numerics;

namespace Ragwork.Engine.Physics;

// Colliders whose nodes code has moved or scaled: before each step a collider on a node below its
// body's follows the node within the body (a clip swinging a golem's arm moves the arm's shape),
// and a node scaled to near zero takes its collider out of the world until it grows back.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _movedNodes = [];

    internal void NodeMoved(Collider c) => _movedNodes.Add(c);

    private void SyncColliderNodes()
    {
        // a rebuild below moves no node, so the list does not grow while it is walked
        for (var i = 0; i < _movedNodes.Count; i++)
        {
            var c = _movedNodes[i];
            c.NodeDirty = false;
            if (c.Owner is null || !c.IsLive)
            {
                continue;
            }

            if (Collider.IsCollapsed(c.transform.LossyScale))
            {
                if (!c.Collapsed)
                {
                    c.Collapsed = true;
                    RemoveCollider(c);
                }

                continue;
            }

            if (c.Collapsed)
            {
                c.Collapsed = false;
                AddCollider(c);
                continue;
            }

            if (c.Registered && c.Host is { Body: { } body } host && !ReferenceEquals(host.Owner, c.Owner))
            {
                var t = host.transform;
                var inv = Quaternion.Conjugate(t.Rotation);
                var ct = c.transform;
                var offset = Vector3.Transform(ct.Position - t.Position, inv) - host.ComLocal;
                if (c.MoveShape(offset, Quaternion.Normalize(inv * ct.Rotation)))
                {
                    body.SetActivationState(true);
                }
                else
                {
                    RebuildBody(host);
                }
            }
        }

        _movedNodes.Clear();
    }
}
