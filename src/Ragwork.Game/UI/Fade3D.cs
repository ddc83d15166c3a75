using System.Collections;
using System.Numerics;
using Ragwork.Engine;

namespace Ragwork.UI;

/// <summary>Shrinks a 3D object away and then switches it off.</summary>
public sealed class Fade3D : Behaviour
{
    /// <summary>Rate of shrinking, per second.</summary>
    public float lerp = 5f;

    /// <summary>Set once fading has started.</summary>
    public bool fade;

    public Routine? fadeRoutine;

    public void Fade()
    {
        StopRoutine(fadeRoutine);
        fadeRoutine = null;
        if (gameObject.ActiveInHierarchy)
        {
            fade = true;
            fadeRoutine = StartRoutine(Shrink());
        }
    }

    private IEnumerator Shrink()
    {
        while (transform.LocalScale.Length() > 0.01f)
        {
            transform.LocalScale = Vector3.Lerp(transform.LocalScale, Vector3.Zero, Math.Clamp(lerp * Time.DeltaTime, 0f, 1f));
            yield return null;
        }

        gameObject.SetActive(false);
    }
}
