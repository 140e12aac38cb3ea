using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D scene, covering the whole screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in the 3D scene by its transform (labels above heads); not hit by pointers.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. A screen-space canvas spans the whole screen, in canvas units that its
/// <see cref="CanvasScaler"/> maps to pixels; its elements are drawn over the 3D scene in hierarchy
/// order (parents first, then children in order), and canvases by <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    [Serialized] private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [Serialized] private int sortingOrder;

    [NonSerialized] private UIEventSystem? registeredWith;

    public CanvasRenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>Canvases with a higher order are drawn later, on top, and are hit first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            registeredWith?.Reorder(this);
        }
    }

    public bool IsScreenSpace => renderMode == CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Screen pixels per canvas unit, from the scaler on the same object (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsScreenSpace) return 1f;
            var scaler = SceneObject?.GetComponent<CanvasScaler>();
            return scaler is null ? 1f : scaler.ScaleFactor;
        }
    }

    /// <summary>The canvas's extent in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var rect = Transform as RectTransform;
            if (!IsScreenSpace) return rect?.SizeDelta ?? Vector2.Zero;
            var runtime = OwnRuntimeOrNull;
            if (runtime is null) return Vector2.Zero;
            return new Vector2(runtime.ScreenWidth, runtime.ScreenHeight) / ScaleFactor;
        }
    }

    /// <summary>True when no canvas sits above this one; nested canvases are laid out and drawn with their root.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    internal void ResolveRoot(RectTransform rect, out Vector2 origin, out Vector2 scale, out Vector2 min, out Vector2 size)
    {
        if (IsScreenSpace)
        {
            var factor = ScaleFactor;
            origin = Vector2.Zero;
            scale = new Vector2(factor, factor);
            min = Vector2.Zero;
            size = Size;
            return;
        }
        origin = Vector2.Zero;
        scale = Vector2.One;
        size = rect.SizeDelta;
        min = -rect.Pivot * size;
    }

    protected internal override void OnEnable()
    {
        registeredWith = SceneObject.Runtime?.EventSystem;
        registeredWith?.Register(this);
    }

    protected internal override void OnDisable()
    {
        registeredWith?.Unregister(this);
        registeredWith = null;
    }
}
