using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.UI;

namespace Skyhook.Bench;

/// <summary>
/// Bytes the UI event system and the canvas layout allocate per frame once warm: a canvas of 200
/// images and labels laid out every frame while a finger presses, drags across it and lifts, over
/// and over. Compared in the same run with the same frames without the UI. The target is zero.
/// </summary>
public sealed class UiAllocationBenchmark : IBenchmark
{
    public string Name => "ui-allocation";

    private const int Frames = 3000;

    /// <summary>Reads every element's screen rectangle each frame, as drawing does.</summary>
    private sealed class LayoutReader : Component, IDragHandler, IPointerDownHandler, IPointerUpHandler
    {
        private readonly List<RectTransform> rects = new();
        public float sink;

        protected internal override void Start() => SceneObject.GetComponentsInChildren<RectTransform>(rects);

        protected internal override void Update()
        {
            for (var i = 0; i < rects.Count; i++) sink += rects[i].ScreenRect.Width;
        }

        public void OnDrag(PointerEventData eventData) => sink += eventData.Delta.X;
        public void OnPointerDown(PointerEventData eventData) => sink += eventData.Position.X;
        public void OnPointerUp(PointerEventData eventData) => sink -= eventData.Position.X;
    }

    public void Run(BenchmarkReport report)
    {
        var withUi = Measure(withUi: true);
        var without = Measure(withUi: false);
        report.Add("ui-allocation.bytes-per-frame", withUi.Bytes, "bytes");
        report.Add("ui-allocation.gen0-collections", withUi.Collections, "collections");
        report.Add("ui-allocation.without-ui.bytes-per-frame", without.Bytes, "bytes");
    }

    private static (double Bytes, int Collections) Measure(bool withUi)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 2340 });
        host.Load("ui", scene =>
        {
            if (withUi) scene.AddRoot(BuildCanvas());
        });
        host.Step(60);
        for (var i = 0; i < 600; i++) Gesture(host, i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        for (var i = 0; i < Frames; i++) Gesture(host, i);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes / (double)Frames, GC.CollectionCount(0) - collections);
    }

    /// <summary>A press, twenty moves and a release, one sample a frame, round and round.</summary>
    private static void Gesture(HeadlessHost host, int frame)
    {
        var phase = frame % 22;
        var x = 100f + phase * 30f;
        var y = 400f + phase * 50f;
        if (phase == 0) host.Press(x, y);
        else if (phase == 21) host.Release(x, y);
        else host.Move(x, y);
        host.Step();
    }

    private static SceneObject BuildCanvas()
    {
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1536, 2048);
        var surface = new SceneObject("Surface", new RectTransform());
        ((RectTransform)surface.Transform).StretchToParent();
        surface.Transform.SetParent(canvas.Transform, false);
        surface.AddComponent<Image>();
        surface.AddComponent<LayoutReader>();
        for (var i = 0; i < 100; i++)
        {
            var panel = new SceneObject("Panel" + i, new RectTransform
            {
                AnchorMin = new Vector2(i % 10 / 10f, i / 10 / 10f),
                AnchorMax = new Vector2(i % 10 / 10f + 0.08f, i / 10 / 10f + 0.08f),
                SizeDelta = Vector2.Zero,
            });
            panel.Transform.SetParent(surface.Transform, false);
            var image = panel.AddComponent<Image>();
            // Most let touches through to the surface, as HUD elements do; some catch them.
            image.RaycastTarget = i % 4 == 0;
            var text = new SceneObject("Text", new RectTransform());
            ((RectTransform)text.Transform).StretchToParent();
            text.Transform.SetParent(panel.Transform, false);
            text.AddComponent<TextLabel>().Text = "label";
        }
        return canvas;
    }
}
