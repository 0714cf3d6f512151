using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Scene3D;

namespace Plumfield.Stage;

/// <summary>
/// One ring of the tower. Its segments are made normal (ring colour) or obstacle (obstacle material, tag
/// "Obstacle") from the level's bytes; it squashes when the ball rests or dies on an obstacle and bursts
/// into flying pieces when smashed. Ring objects are pooled, so Init puts back what a previous use changed.
/// </summary>
public sealed class Platform : Behaviour
{
    public const string ObstacleTag = "Obstacle";
    public const string UntaggedTag = "Untagged";
    public const string ColorProperty = "_Color";

    /// <summary>The squash scale.</summary>
    public static readonly Vector3 SCALE_POSITION = new(1.4f, 1f, 1.4f);

    /// <summary>The segments, in the order of the level's bytes.</summary>
    public Transform[] platformParts = Array.Empty<Transform>();

    public Collider?[] platformColliders = Array.Empty<Collider?>();
    public MeshRenderer?[] platformRenderer = Array.Empty<MeshRenderer?>();
    public Vector3[] defaultPositions = Array.Empty<Vector3>();
    public Quaternion[] defaultRotations = Array.Empty<Quaternion>();
    public MaterialPropertyBlock? materialPropertyBlock;

    public int platformIndex;
    public float pitchValue;
    public bool isInitted;

    protected override void Awake()
    {
        int n = platformParts.Length;
        platformColliders = new Collider?[n];
        platformRenderer = new MeshRenderer?[n];
        defaultPositions = new Vector3[n];
        defaultRotations = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var part = platformParts[i];
            platformColliders[i] = part.GetComponent<Collider>();
            platformRenderer[i] = part.GetComponent<MeshRenderer>();
            defaultPositions[i] = part.localPosition;
            defaultRotations[i] = part.localRotation;
        }
        materialPropertyBlock = new MaterialPropertyBlock();
    }

    public void Init(int platformIndex, byte[] elements, Color platformColor, float pitchValue, Material? defaultMaterial, Material? obstacleMaterial)
    {
        if (isInitted)
        {
            ResetPositions();
            // A squash may have been cut short by the smash.
            Tween.Cancel(gameObject);
            transform.localScale = Vector3.One;
        }
        this.platformIndex = platformIndex;
        this.pitchValue = pitchValue;
        int count = Math.Min(elements.Length, platformParts.Length);
        for (int i = 0; i < count; i++)
        {
            var renderer = platformRenderer[i];
            var collider = platformColliders[i];
            switch (elements[i])
            {
                case 1:
                    if (renderer is not null)
                    {
                        if (renderer.HasPropertyBlock())
                        {
                            renderer.SetPropertyBlock(null);
                        }
                        renderer.sharedMaterial = obstacleMaterial;
                    }
                    Tag(platformParts[i], collider, ObstacleTag);
                    break;
                case 0:
                    if (renderer is not null && materialPropertyBlock is not null)
                    {
                        renderer.sharedMaterial = defaultMaterial;
                        renderer.GetPropertyBlock(materialPropertyBlock);
                        materialPropertyBlock.SetColor(ColorProperty, platformColor);
                        renderer.SetPropertyBlock(materialPropertyBlock);
                    }
                    Tag(platformParts[i], collider, UntaggedTag);
                    break;
            }
        }
        isInitted = true;
    }

    private static void Tag(Transform part, Collider? collider, string tag)
    {
        part.gameObject.tag = tag;
        if (collider is not null)
        {
            collider.gameObject.tag = tag;
        }
    }

    /// <summary>Puts every part back in place and turns its collider on again.</summary>
    public void ResetPositions()
    {
        for (int i = 0; i < platformColliders.Length; i++)
        {
            var part = platformParts[i];
            Tween.Cancel(part.gameObject);
            part.localPosition = defaultPositions[i];
            part.localRotation = defaultRotations[i];
            if (platformColliders[i] is { } c)
            {
                c.enabled = true;
            }
        }
    }

    /// <summary>The smash: sound, colliders off, every part flies out to its side and the ring returns to the pool.</summary>
    public void DestructObject()
    {
        PlayerController.PlayDestructSound(pitchValue);
        foreach (var c in platformColliders)
        {
            if (c is not null)
            {
                c.enabled = false;
            }
        }
        var p = transform.position;
        foreach (var part in platformParts)
        {
            var q = part.position;
            float dx = p.X - q.X >= 0f ? -10f : 10f;
            var target = p + new Vector3(dx, 10f, 0f);
            var go = part.gameObject;
            Tween.MoveX(go, target.X + Random.Range(-2, 2), 1f).SetUpdate(UpdateMode.Physics).OnComplete(() => gameObject.SetActive(false));
            Tween.MoveY(go, target.Y, 1f).SetUpdate(UpdateMode.Physics);
            var spin = part.eulerAngles + new Vector3(Random.Range(-40, 40), Random.Range(-40, 40), Random.Range(-40, 40));
            Tween.RotateLocal(go, spin, 0.4f).SetUpdate(UpdateMode.Physics);
        }
    }

    /// <summary>The squash: out to 1.4 wide on a back-in curve and back, 0.15 s each way.</summary>
    public void ScalePlatform()
    {
        var go = gameObject;
        Tween.Cancel(go);
        Tween.Scale(go, SCALE_POSITION, 0.15f).SetEase(Ease.InBack).SetUpdate(UpdateMode.Physics)
            .OnComplete(() => Tween.Scale(go, Vector3.One, 0.15f).SetUpdate(UpdateMode.Physics));
    }
}
