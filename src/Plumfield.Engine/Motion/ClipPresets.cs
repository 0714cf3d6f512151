/*
 * Builds a new clip on each call from a few keys on position, rotation or scale tracks. Key times
 * are fractions of the duration, so changing the duration stretches the whole motion without
 * altering its shape. Offsets begin and end at zero and scales at one, which lets an Animator add
 * the motion to an object and leave no trace at the end.
 */
using System.Numerics;

namespace Plumfield.Engine.Motion;

/// <summary>Ready-made relative clips for lively idle motion; each starts and ends at rest.</summary>
public static class ClipPresets
{
    /// <summary>A hop: squash, rise, land, settle.</summary>
    public static AnimationClip Jump(string name = "Idle_Jump", float height = 20f, float duration = 0.6f, string path = "")
    {
        // At the default 0.6 seconds the body squashes on the ground until 0.09, peaks at 0.3 and
        // lands at 0.51. The landing squash shares its key time with the return to zero height, so
        // the two must move together.
        float d = duration;
        return new AnimationClip(name, d)
            .Position(path,
                new Key3(0f, Vector3.Zero),
                new Key3(0.15f * d, Vector3.Zero),
                new Key3(0.5f * d, new Vector3(0, height, 0), Ease.OutQuad),
                new Key3(0.85f * d, Vector3.Zero, Ease.InQuad),
                new Key3(d, Vector3.Zero))
            .Scale(path,
                new Key3(0f, Vector3.One),
                new Key3(0.15f * d, new Vector3(1.12f, 0.88f, 1.12f)),
                new Key3(0.4f * d, new Vector3(0.94f, 1.08f, 0.94f)),
                new Key3(0.85f * d, new Vector3(1.1f, 0.9f, 1.1f)),
                new Key3(d, Vector3.One));
    }

    /// <summary>A side-to-side rock about the view axis.</summary>
    public static AnimationClip Wiggle(string name = "Idle_Wiggle", float degrees = 12f, float duration = 0.7f, string path = "")
    {
        // The swings die down: 12, -12, 6, -3 and 0 degrees by default, the first reached at 0.14
        // seconds.
        float d = duration;
        return new AnimationClip(name, d)
            .Rotation(path,
                new Key3(0f, Vector3.Zero),
                new Key3(0.2f * d, new Vector3(0, 0, degrees)),
                new Key3(0.45f * d, new Vector3(0, 0, -degrees)),
                new Key3(0.7f * d, new Vector3(0, 0, degrees * 0.5f)),
                new Key3(0.85f * d, new Vector3(0, 0, -degrees * 0.25f)),
                new Key3(d, Vector3.Zero));
    }

    /// <summary>A full turn about an axis (the vertical one by default), easing in and out.</summary>
    public static AnimationClip Spin(string name = "Idle_Spin", float duration = 0.8f, string path = "", Vector3? axis = null)
    {
        // The keys hold Euler angles, so 0 and 360 stay distinct and a whole turn lies between
        // them. The axis is scaled directly: UnitY gives (0, 360, 0).
        var turn = (axis ?? Vector3.UnitY) * 360f;
        return new AnimationClip(name, duration)
            .Rotation(path, new Key3(0f, Vector3.Zero), new Key3(duration, turn, Ease.InOutCubic));
    }

    /// <summary>A quick grow-and-settle pulse.</summary>
    public static AnimationClip Pulse(string name = "Idle_Pulse", float amount = 0.12f, float duration = 0.4f, string path = "")
    {
        // The default 0.12 grows the object to 1.12 times its size at 0.14 seconds.
        var big = Vector3.One * (1f + amount);
        return new AnimationClip(name, duration)
            .Scale(path, new Key3(0f, Vector3.One), new Key3(0.35f * duration, big, Ease.OutQuad), new Key3(duration, Vector3.One, Ease.OutBack));
    }

    /// <summary>A crate's shake: a little lift, a rattle either way about the view axis, and a drop back.</summary>
    public static AnimationClip Rattle(string name = "Animation_BoxRotation", float degrees = 10f, float lift = 8f, float duration = 0.6f, string path = "")
    {
        // By default the lift is held from 0.12 to 0.48 seconds and the last swing peaks at 0.45,
        // so most of the rattle happens off the ground.
        float d = duration;
        return new AnimationClip(name, d)
            .Rotation(path,
                new Key3(0f, Vector3.Zero),
                new Key3(0.15f * d, new Vector3(0, 0, degrees)),
                new Key3(0.35f * d, new Vector3(0, 0, -degrees)),
                new Key3(0.55f * d, new Vector3(0, 0, degrees * 0.6f)),
                new Key3(0.75f * d, new Vector3(0, 0, -degrees * 0.3f)),
                new Key3(d, Vector3.Zero))
            .Position(path,
                new Key3(0f, Vector3.Zero),
                new Key3(0.2f * d, new Vector3(0, lift, 0), Ease.OutQuad),
                new Key3(0.8f * d, new Vector3(0, lift, 0)),
                new Key3(d, Vector3.Zero, Ease.InQuad));
    }
}
