using System.Numerics;

namespace TapRally.Engine.UI;

/// <summary>
/// The root of a drawn user interface. A top-level screen-space canvas covers the screen and is
/// drawn over the scene; canvases draw in order of <see cref="SortingOrder"/> (then creation
/// order), and within a canvas elements draw in hierarchy order, depth first, so later siblings
/// and children draw on top. A world-space canvas is a flat panel in the scene. Canvases nested
/// in another draw in their parent's hierarchy order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ConstantPixelSize;
    private float _scaleFactor = 1f;
    private Vector2 _referenceResolution = new(540f, 960f);
    private float _matchWidthOrHeight;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set => Change(ref _renderMode, value);
    }

    /// <summary>Among top-level canvases, higher orders draw later (on top) and receive the pointer first.</summary>
    public int SortingOrder { get; set; }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set => Change(ref _scaleMode, value);
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => Change(ref _scaleFactor, value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a canvas scale must be positive"));
    }

    /// <summary>The screen size, in pixels, the layout is made for in <see cref="CanvasScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => Change(ref _referenceResolution, value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a reference resolution must be positive"));
    }

    /// <summary>0 scales with the screen's width, 1 with its height, in between a blend of the two (geometric).</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => Change(ref _matchWidthOrHeight, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>World space only: drawn turned to face the camera, whatever its own rotation.</summary>
    public bool Billboard { get; set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"canvas '{Name}' needs an interface object (World.CreateUiObject)");

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>(includeInactive: true) is null;

    /// <summary>The topmost canvas this one belongs to (itself when top-level).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas is not null)
                {
                    root = canvas;
                }
            }

            return root;
        }
    }

    /// <summary>Pixels per canvas unit on a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return _scaleFactor;
        }

        var logWidth = MathF.Log2(Math.Max(1, screenWidth) / _referenceResolution.X);
        var logHeight = MathF.Log2(Math.Max(1, screenHeight) / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * _matchWidthOrHeight));
    }

    /// <summary>
    /// Appends the enabled top-level canvases of <paramref name="mode"/> on active objects, in
    /// drawing order: by sorting order, then creation order. Allocates nothing once the list has
    /// grown to fit.
    /// </summary>
    public static void GetRootCanvasesInDrawOrder(World world, List<Canvas> results, CanvasRenderMode mode)
    {
        var first = results.Count;
        world.FindObjectsOfType(results);
        for (var i = results.Count - 1; i >= first; i--)
        {
            var c = results[i];
            if (!c.Enabled || c.RenderMode != mode || !c.IsRootCanvas)
            {
                results.RemoveAt(i);
            }
        }

        // Insertion sort: stable, so equal orders keep creation order.
        for (var i = first + 1; i < results.Count; i++)
        {
            var canvas = results[i];
            var j = i - 1;
            while (j >= first && results[j].SortingOrder > canvas.SortingOrder)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = canvas;
        }
    }

    /// <summary>
    /// Appends this canvas's enabled graphics on active objects in drawing order (depth first,
    /// parents before children, siblings in order). A disabled nested canvas hides its part.
    /// </summary>
    public void CollectGraphics(List<Graphic> results) => Collect(Transform, results, isRoot: true);

    protected internal override void Awake()
    {
        _ = RectTransform;
        RectTransform.Relayout();
    }

    private static void Collect(Transform transform, List<Graphic> results, bool isRoot)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!isRoot && components[i] is Canvas { Enabled: false })
            {
                return;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic)
            {
                results.Add(graphic);
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], results, isRoot: false);
        }
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (Transform is RectTransform rect)
        {
            rect.Relayout();
        }
    }
}
