/*
 * Builds the 3D scene in code and runs it through one state machine, TowerDemo. Build makes the
 * objects and hands TowerDemo its references; Awake then prepares meshes, materials and the ring
 * pool, and Start stacks the first tower. In FixedUpdate the ball rests on the top ring, a tween
 * drops it, and the tween's end smashes that ring, until none is left and the tower is rebuilt.
 * The list of live rings, ordered from the top down, is the state that the ball, the pillar and
 * the ground test share. Update only colours the ball and refreshes the statistics.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Dynamics;
using Plumfield.Engine.Framework;
using Plumfield.Engine.Graphics;
using Plumfield.Engine.Motion;
using Plumfield.Engine.Scene3D;
using Plumfield.Engine.UI;
using static Plumfield.Engine.Gallery.GalleryKit;

namespace Plumfield.Engine.Gallery;

/// <summary>
/// The gallery's 3D page: a gradient sky (a 1 x 9 texture on a background canvas), a turning tower of
/// coloured ring segments round a pillar, and a ball that drops through it ring by ring. Each smashed ring
/// flies apart as rigid bodies pushed by an explosion and goes back to its pool; the ball turns red while
/// a sphere query finds a dark obstacle segment under it; a painted plum floats over the ball, facing the
/// camera.
/// </summary>
internal static class Gallery3DPage
{
    public const int Rings = 14;
    public const int Segments = 12;
    public const float RingStep = 0.55f;
    /// <summary>
    /// Colour puts this tag on the dark segments and the ground test in TowerDemo.Update looks for
    /// it, so the two must use the same text.
    /// </summary>
    public const string ObstacleTag = "Obstacle";

    public static void Build()
    {
        BuildBackground();

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = Color.Hex("#2E3B6E");

        var lightGo = new GameObject("Light");
        lightGo.transform.rotation = MathUtil.LookRotation(new Vector3(0.45f, -1f, 0.7f), Vector3.UnitY);
        lightGo.AddComponent<Light>().color = new Color(0.72f, 0.7f, 0.66f);

        var tower = new GameObject("Tower");
        tower.AddComponent<Spin>().degreesPerSecond = 60f;

        var pillar = new GameObject("Pillar");
        pillar.transform.SetParent(tower.transform, false);
        pillar.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cylinder(0.5f, 1f, 32, "Pillar");
        pillar.AddComponent<MeshRenderer>().sharedMaterial = new Material("Pillar") { color = Color.Hex("#F4EEF9") };

        var ball = new GameObject("Ball");
        // The radius has to match TowerDemo.BallRadius, which sets how high the ball's centre sits
        // above a ring.
        ball.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(0.28f, 28, 18, "Ball");
        ball.AddComponent<MeshRenderer>().sharedMaterial = new Material("Ball") { color = Color.Hex("#FFD35C") };
        var plum = new GameObject("Plum");
        plum.transform.SetParent(ball.transform, false);
        plum.transform.localPosition = new Vector3(0f, 0.75f, 0f);
        var board = plum.AddComponent<Billboard>();
        board.sprite = GalleryArt.Plum;
        board.size = 0.7f;

        // Awake uses none of the references set below, but BuildTower, run from Start, does, so
        // they must be in place before Start. Without a ball, FixedUpdate does nothing and no ring
        // is ever smashed.
        var demo = new GameObject("TowerDemo").AddComponent<TowerDemo>();
        demo.camera = cam;
        demo.tower = tower.transform;
        demo.pillar = pillar.transform;
        demo.ball = ball.transform;
        demo.ballRenderer = ball.GetComponent<MeshRenderer>();

        BuildTitleBar(demo);
    }

    private static void BuildBackground()
    {
        var root = GameObject.CreateUI("Background");
        root.AddComponent<Canvas>().sortingOrder = -1;
        var sky = GameObject.CreateUI("Sky", root.transform);
        sky.rectTransform.Stretch();
        var image = sky.AddComponent<RawImage>();
        // The sky fills the screen, so it must not catch pointer input.
        image.raycastTarget = false;
        // Bilinear filtering blends the nine rows into a smooth gradient, and Clamp stops the top
        // edge from blending with the bottom one.
        var texture = new Texture2D(1, 9) { name = "gallery-sky", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        var bottom = Color.Hex("#FBD1C4");
        var top = Color.Hex("#6E7FD8");
        for (int row = 0; row < 9; row++)
        {
            // Dividing by 8, not 9, makes the last row exactly the top colour: row 0 gives 0, row
            // 4 gives 0.5 and row 8 gives 1.
            texture.SetPixel(0, row, Color.Lerp(bottom, top, row / 8f));
        }
        texture.Apply();
        image.texture = texture;
    }

    private static void BuildTitleBar(TowerDemo demo)
    {
        var root = GameObject.CreateUI("Gallery3D");
        root.AddComponent<Canvas>().sortingOrder = 10;
        var bar = Node("TitleBar", root.transform);
        // Anchored to both ends of the parent's top edge, so the zero width in sizeDelta means
        // full width while the height stays fixed.
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = Vector2.One;
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(0f, GalleryScene.TitleHeight);
        bar.anchoredPosition = Vector2.Zero;
        bar.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.14f, 0.32f, 0.55f);
        var logo = Area("Logo", bar, 40, 35, 100, 100).gameObject.AddComponent<Image>();
        logo.sprite = GalleryArt.Plum;
        logo.preserveAspect = true;
        Label("Title", bar, 156, 30, 620, 72, "3D gallery", 58, Color.white);
        Label("Tagline", bar, 158, 100, 640, 40, "meshes - light - sector colliders - rigid bodies - pools", 26,
            new Color(1f, 1f, 1f, 0.8f));
        // The left edge is 1080 - 40 - 320 = 720, which leaves 40 free on the right of a 1080 wide
        // page. The text starts empty and TowerDemo.Update fills it.
        var stats = Label("Stats", bar, 1080 - 40 - 320, 100, 320, 40, "", 24, new Color(1f, 1f, 1f, 0.75f), TextAnchor.MiddleRight);
        demo.stats = stats;
        GalleryScene.PageButton(bar, "Widgets", "widgets");
    }

    /// <summary>Turns its object about its own y axis each physics step.</summary>
    internal sealed class Spin : Behaviour
    {
        public float degreesPerSecond;

        /// <summary>
        /// Scaling by the step length keeps the speed the same at any step rate: 60 degrees per
        /// second is one turn in six seconds.
        /// </summary>
        protected override void FixedUpdate() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
    }

    /// <summary>Builds the tower from a pool of rings and drops the ball through it, again and again.</summary>
    internal sealed class TowerDemo : Behaviour
    {
        private const float BallRadius = 0.28f;
        private const float RestTime = 0.45f;
        private const float DropTime = 0.12f;
        private const float FlyTime = 1.4f;
        private static readonly Color Bottom = Color.Hex("#FF7A8A");
        private static readonly Color Top = Color.Hex("#7BE0C3");

        /// <summary>
        /// Rings still standing, highest first: _live[0] is the one the ball rests on. BuildTower
        /// fills the list in that order and Smash takes rings out.
        /// </summary>
        private readonly List<Ring> _live = new();
        /// <summary>
        /// Reused by each ground test so that no array is allocated per frame; a test can report at
        /// most eight colliders.
        /// </summary>
        private readonly Collider[] _hits = new Collider[8];
        private ObjectPool? _pool;
        private Mesh? _segment;
        /// <summary>
        /// Offset from the ring's centre to the middle of an unturned segment; BuildRing turns it
        /// to place each part.
        /// </summary>
        private Vector3 _middle;
        private Material? _normal;
        private Material? _obstacle;
        private MaterialPropertyBlock? _block;
        /// <summary>
        /// Seconds left before the next event: the drop while rings stand, or the rebuild once none
        /// is left.
        /// </summary>
        private float _wait;
        /// <summary>
        /// True from the start of the drop tween until its callback; meanwhile the tween alone
        /// moves the ball.
        /// </summary>
        private bool _dropping;
        private float _statsTimer;

        public Camera? camera;
        public Transform? tower;
        public Transform? pillar;
        public Transform? ball;
        public MeshRenderer? ballRenderer;
        public Text? stats;

        /// <summary>Rings smashed since the page opened.</summary>
        public int Smashed { get; private set; }

        public int LiveRings => _live.Count;

        public ObjectPool? Pool => _pool;

        protected override void Awake()
        {
            // Each segment spans 360 / 12 - 1.2 = 28.8 degrees, which leaves a narrow gap to its
            // neighbour. The mesh is centred on its own origin so that a flying piece tumbles
            // about its middle, and the next call must get the same sizes for the offset to fit.
            _segment = MeshBuilder.RingSegment(0.5f, 1.75f, 0.3f, 0.6f, 360f / Segments - 1.2f, name: "Segment", centred: true);
            _middle = MeshBuilder.RingSegmentMiddle(0.5f, 1.75f, 0.3f, 0.6f, 360f / Segments - 1.2f);
            _normal = new Material("Segment");
            _obstacle = new Material("Obstacle") { color = Color.Hex("#2B2140") };
            _block = new MaterialPropertyBlock();
            // BuildRing reads the mesh, offset and material set above, so the pool comes last. It
            // starts with enough rings for one tower.
            var template = new Prefab("Ring", BuildRing);
            _pool = new ObjectPool("Ring", template, Rings, canGrow: true);
        }

        protected override void Start() => BuildTower();

        private GameObject BuildRing(Transform? parent)
        {
            var ring = GameObject.Create("Ring", parent);
            for (int i = 0; i < Segments; i++)
            {
                var part = GameObject.Create("Part" + i, ring.transform);
                var turn = MathUtil.Euler(0f, i * 360f / Segments, 0f);
                part.transform.localRotation = turn;
                // The offset is turned by the same rotation as the part. Segment 3, for example,
                // is turned 90 degrees and its middle moves a quarter of the way round the ring.
                part.transform.localPosition = Vector3.Transform(_middle, turn);
                part.AddComponent<MeshFilter>().sharedMesh = _segment;
                part.AddComponent<MeshRenderer>().sharedMaterial = _normal;
                part.AddComponent<MeshCollider>().sharedMesh = _segment;
                // Kinematic until Smash, so the parts follow the turning tower instead of falling.
                part.AddComponent<Rigidbody>().isKinematic = true;
            }
            return ring;
        }

        private void BuildTower()
        {
            foreach (var r in _live)
            {
                // Deactivating a ring is what gives it back to the pool, here as in ReturnLater.
                r.go.SetActive(false);
            }
            _live.Clear();
            // Runs from the top down so that _live[0] is the highest ring. Index 13 sits at 13 *
            // 0.55 = 7.15 and is turned 117 degrees; index 0 sits at the tower's base.
            for (int index = Rings - 1; index >= 0; index--)
            {
                var go = _pool!.Take();
                if (go is null)
                {
                    break;
                }
                go.transform.SetParent(tower, false);
                go.transform.localPosition = new Vector3(0f, index * RingStep, 0f);
                go.transform.localRotation = MathUtil.Euler(0f, index * 9f, 0f);
                go.name = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var ring = new Ring(go, index);
                foreach (var part in ring.parts)
                {
                    // A reused ring was last thrown apart by Smash, so its bodies are made
                    // kinematic again and their old speeds cleared.
                    var body = part.GetComponent<Rigidbody>()!;
                    body.isKinematic = true;
                    body.velocity = Vector3.Zero;
                    body.angularVelocity = Vector3.Zero;
                }
                Colour(ring, index / (float)Rings);
                _live.Add(ring);
            }
            FitPillar();
            PlaceBallOnTop();
            _wait = RestTime * 2f;
            _dropping = false;
        }

        // Normal segments take the ring's colour through a property block; two neighbours are obstacles.
        private void Colour(Ring ring, float t)
        {
            int first = Random.Range(0, Segments);
            var colour = Color.Lerp(Bottom, Top, t);
            for (int i = 0; i < ring.parts.Length; i++)
            {
                var part = ring.parts[i];
                // The remainder closes the circle: if first is 11, the obstacles are segments 11
                // and 0.
                bool obstacle = i == first || i == (first + 1) % Segments;
                var r = part.GetComponent<MeshRenderer>()!;
                if (obstacle)
                {
                    // A pooled renderer may still hold a colour from an earlier tower, which would
                    // override the dark material. For the same reason, both branches set material
                    // and tag.
                    r.SetPropertyBlock(null);
                    r.sharedMaterial = _obstacle;
                    part.tag = ObstacleTag;
                }
                else
                {
                    r.sharedMaterial = _normal;
                    r.GetPropertyBlock(_block!);
                    _block!.SetColor(Material.ColorProperty, colour);
                    r.SetPropertyBlock(_block);
                    part.tag = "Untagged";
                }
            }
        }

        // The pillar reaches just above the top ring left.
        private void FitPillar()
        {
            if (pillar is null)
            {
                return;
            }
            // With 14 rings, top is 13 * 0.55 + 0.5 = 7.65, the scale 7.85 and the centre 3.725,
            // so a centred mesh of height 1 reaches from -0.2 to 7.65. The lower end stays at -0.2
            // for any ring count; with no rings a short stub up to 0.05 is left.
            float top = _live.Count > 0 ? _live[0].index * RingStep + 0.5f : 0.05f;
            pillar.localScale = new Vector3(1f, top + 0.2f, 1f);
            pillar.localPosition = new Vector3(0f, top / 2f - 0.1f, 0f);
        }

        private void PlaceBallOnTop()
        {
            if (ball is null || _live.Count == 0)
            {
                return;
            }
            // The camera looks from z = -8, so a negative z puts the ball on the near side of the
            // pillar. It never goes round with the tower; the segments pass beneath it.
            ball.position = new Vector3(0f, TopOf(_live[0]) + BallRadius, -1.15f);
        }

        /// <summary>
        /// World height of the ring's upper face, taken as 0.3 above its origin.
        /// </summary>
        private static float TopOf(Ring ring) => ring.go.transform.position.Y + 0.3f;

        protected override void FixedUpdate()
        {
            if (ball is null)
            {
                return;
            }
            // Comes before the early returns so that the camera also follows during a drop and
            // while waiting for a rebuild.
            FollowWithCamera();
            if (_dropping)
            {
                return;
            }
            if (_live.Count == 0)
            {
                _wait -= Time.deltaTime;
                if (_wait <= 0f)
                {
                    BuildTower();
                }
                return;
            }
            _wait -= Time.deltaTime;
            float rest = TopOf(_live[0]) + BallRadius;
            // A small hop while the ball waits on a ring.
            float hop = MathF.Abs(MathF.Sin(_wait / RestTime * MathF.PI)) * 0.25f;
            // The hop is zero when _wait is 0.45 or 0 and peaks at 0.25 halfway, at 0.225. The
            // first wait of a new tower is 0.9, which gives two hops. Height is worked out afresh
            // from the ring, so hops do not add up.
            ball.position = new Vector3(ball.position.X, rest + hop, ball.position.Z);
            if (_wait > 0f)
            {
                return;
            }
            // Held in a local so that the callback smashes the ring the ball was resting on when
            // the drop began.
            var ring = _live[0];
            // Under the last ring there is nothing to land on, so the ball falls by one ring step
            // instead.
            float target = _live.Count > 1 ? TopOf(_live[1]) + BallRadius : rest - RingStep;
            _dropping = true;
            // Runs on physics updates, in step with the code that otherwise places the ball. Smash
            // must come before the count is read, since it removes the ring: after the last one
            // the wait is 1.4 + 0.2 = 1.6 seconds, longer than the pieces fly.
            Tween.MoveY(ball, target, DropTime).SetUpdate(UpdateMode.Physics).SetEase(Ease.InQuad).OnComplete(() =>
            {
                _dropping = false;
                Smash(ring);
                // After the last ring, wait for its pieces to come back so the rebuild reuses every ring.
                _wait = _live.Count == 0 ? FlyTime + 0.2f : RestTime;
            });
        }

        protected override void Update()
        {
            if (ball is not null && ballRenderer is not null && _live.Count > 0)
            {
                // The ground test: which segment of the top ring lies under the ball, as the tower turns.
                var under = new Vector3(ball.position.X, TopOf(_live[0]) - 0.05f, ball.position.Z);
                int n = Physics.OverlapSphereNonAlloc(under, 0.1f, _hits);
                bool obstacle = false;
                for (int i = 0; i < n; i++)
                {
                    // The small sphere can touch two segments at a seam; one obstacle among them
                    // is enough. Entries from n onward are left from earlier queries and must not
                    // be read.
                    obstacle |= _hits[i].CompareTag(ObstacleTag);
                }
                ballRenderer.sharedMaterial!.color = obstacle ? Color.Hex("#FF4D5E") : Color.Hex("#FFD35C");
            }
            _statsTimer -= Time.unscaledDeltaTime;
            if (stats is not null && _statsTimer <= 0f)
            {
                // Four refreshes a second in unscaled time, so the text keeps updating when game
                // time is slowed. The rate shown is that of the current frame, not an average.
                _statsTimer = 0.25f;
                var frame = World3D.Peek()?.LastFrame;
                float fps = Time.unscaledDeltaTime > 0f ? 1f / Time.unscaledDeltaTime : 0f;
                stats.text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{fps:0} fps - {frame?.drawCount ?? 0} meshes in {frame?.batches.Count ?? 0} draws");
            }
        }

        private void Smash(Ring ring)
        {
            // Removed first, because FitPillar measures the ring that is now at the head of the
            // list.
            _live.Remove(ring);
            Smashed++;
            FitPillar();
            var centre = ring.go.transform.position;
            // Pieces fly in world space: the ring leaves the turning tower.
            ring.go.transform.SetParent(null, true);
            foreach (var part in ring.parts)
            {
                // Flying pieces must not be found by the ground test in Update.
                part.GetComponent<Collider>()!.enabled = false;
                var body = part.GetComponent<Rigidbody>()!;
                // A kinematic body ignores forces, so this has to precede the explosion.
                // VelocityChange adds to the present velocity whatever the mass, hence the reset
                // to zero in between.
                body.isKinematic = false;
                body.velocity = Vector3.Zero;
                body.AddExplosionForce(4.5f, centre, 10f, 0.5f, ForceMode.VelocityChange);
                // Set after the explosion, so the random tumble replaces any spin that the push
                // gave.
                body.angularVelocity = new Vector3(Random.Range(-4f, 4f), Random.Range(-4f, 4f), Random.Range(-4f, 4f));
            }
            StartCoroutine(ReturnLater(ring.go, FlyTime));
        }

        private static System.Collections.IEnumerator ReturnLater(GameObject go, float seconds)
        {
            yield return new WaitForSeconds(seconds);
            go.SetActive(false);
        }

        private void FollowWithCamera()
        {
            if (camera is null || ball is null)
            {
                return;
            }
            var t = camera.transform;
            var want = new Vector3(0f, ball.position.Y + 2.6f, -8f);
            // A camera still at the origin counts as not yet placed and jumps straight to its
            // goal. After that each step closes part of the gap: a step of 0.02 s covers 8 percent
            // of what is left.
            t.position = Vector3.Lerp(t.position == Vector3.Zero ? want : t.position, want, Time.deltaTime * 4f);
            t.rotation = MathUtil.LookRotation(new Vector3(0f, ball.position.Y - 1.6f, 0f) - t.position, Vector3.UnitY);
        }

        /// <summary>
        /// Pairs a pooled ring object with its place in the current tower. A new one is made for
        /// each ring taken, while the objects themselves are reused.
        /// </summary>
        private sealed class Ring
        {
            public Ring(GameObject go, int index)
            {
                this.go = go;
                this.index = index;
                // The children are read once, in the order BuildRing added them, so the segments
                // must exist before this runs and parts[i] is segment i.
                parts = new GameObject[go.transform.childCount];
                for (int i = 0; i < parts.Length; i++)
                {
                    parts[i] = go.transform.GetChild(i).gameObject;
                }
            }

            public GameObject go { get; }

            public int index { get; }

            public GameObject[] parts { get; }
        }
    }
}
