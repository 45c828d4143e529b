using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Widgets;
using Perfolizer.Mathematics.OutlierDetection;
using Color = Raylib_cs.Color;

/// <summary>A renderer that draws nothing: the benchmarks measure the UI layer's own work per frame.</summary>
public sealed class NullRenderer : IUIRenderer
{
    public long calls;
    public void SetClip(UIRectF? clip) => calls++;
    public void FillRect(UIRectF rect, Color color) => calls++;
    public void DrawPicture(string contentPath, UIRectF rect, Color tint, NineSlice? border, bool preserveAspect) => calls++;
    public void DrawGlyph(int codepoint, Vector2 topLeft, float size, Color color) => calls++;
}

/// <summary>The 99th percentile of the frame times, beside BenchmarkDotNet's own P50 and P95.</summary>
public sealed class P99Column : IColumn
{
    public string Id => "P99";
    public string ColumnName => "P99";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => "99th percentile of the single-frame times";
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (stats == null) return "-";
        var ns = stats.Percentiles.Percentile(99);
        return ns < 1e3 ? ns.ToString("0.0") + " ns" : ns < 1e6 ? (ns / 1e3).ToString("0.00") + " us" : (ns / 1e6).ToString("0.000") + " ms";
    }
}

/// <summary>
/// Every measured iteration is one frame (one invocation, no unrolling) and no frame is thrown
/// away as an outlier, so the percentiles are those of single frames.
/// </summary>
public sealed class FrameConfig : ManualConfig
{
    public FrameConfig()
    {
        AddJob(BenchmarkDotNet.Jobs.Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithInvocationCount(1).WithUnrollFactor(1)
            .WithWarmupCount(60).WithIterationCount(600).WithLaunchCount(1)
            .WithOutlierMode(OutlierMode.DontRemove));
        AddColumn(StatisticColumn.P50, StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
        AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
        HideColumns(Column.Error, Column.StdDev);
    }
}

/// <summary>
/// The frame cost of the UI layer without a window: one frame is the root's step (input, updates,
/// routines) and its draw into a renderer that draws nothing.
/// </summary>
[Config(typeof(FrameConfig))]
public class SceneFrameBenchmarks
{
    private readonly NullRenderer renderer = new();
    private UIRoot root = null!;
    private long frame;

    /// <summary>A screen-like tree of 2,000 nodes: 100 panels of a frame and 19 entries (labels, pictures, some taking hits).</summary>
    public static UIRoot BuildScene(int nodes = 2000)
    {
        var root = new UIRoot(540, 960);
        var canvas = new UINode("MainCanvas", root.Node).Stretch();
        var count = 2; // the root and the canvas
        var panel = 0;
        while (count < nodes)
        {
            var p = new UINode("Panel " + panel, canvas).Place(Vector2.Zero, new Vector2(30 + panel % 10 * 50, 30 + panel / 10 * 90), new Vector2(48, 88));
            p.AddComponent(new Image { color = new Color(52, 44, 70, 255) });
            count++;
            for (var i = 0; count < nodes && i < 19; i++, count++)
            {
                var child = new UINode("Item " + i, p).Place(new Vector2(0.5f, 1), new Vector2(0, -4 - i * 4), new Vector2(44, 4));
                if (i % 3 == 0) child.AddComponent(new Text { text = "Lv. " + i, fontSize = 4, wrap = false });
                else child.AddComponent(new Image { color = Color.White, raycast = i % 3 == 1 });
            }
            panel++;
        }
        return root;
    }

    [GlobalSetup]
    public void Setup()
    {
        root = BuildScene();
        frame = 0;
    }

    [Benchmark(Description = "scene of 2,000 nodes: step + draw")]
    public long SceneFrame()
    {
        root.Step(1 / 60f, InputSnapshot.Idle(frame++, new Vector2(-10, -10)));
        root.Draw(renderer);
        return renderer.calls;
    }
}

/// <summary>A recycling list of rows of three nodes (frame, label, button), scrolled by 37 units every frame and wrapped at the end.</summary>
[Config(typeof(FrameConfig))]
public class ScrollListFrameBenchmarks
{
    private readonly NullRenderer renderer = new();
    private UIRoot root = null!;
    private ScrollList list = null!;
    private long frame;

    /// <summary>Rows of the list: the cost of a frame must not grow with them.</summary>
    [Params(200, 2_000, 20_000)]
    public int Rows;

    private sealed class RowSource : IScrollListDelegate
    {
        private readonly UINode template;
        private readonly int count;

        public RowSource(UINode parent, int count)
        {
            this.count = count;
            template = new UINode("CellTemplate", parent);
            template.AddComponent(new Image { color = new Color(66, 57, 88, 255) });
            new UINode("Text", template).Stretch(10, 10, 120, 10).AddComponent(new Text { fontSize = 24, wrap = false });
            var b = new UINode("Button", template).Stretch(400, 10, 10, 10);
            b.AddComponent(new Image());
            b.AddComponent(new Button());
            template.SetActive(false);
        }

        public int GetNumberOfCells(ScrollList list) => count;
        public float GetCellViewSize(ScrollList list, int dataIndex) => dataIndex % 4 == 0 ? 60 : 90;

        public UINode GetCellView(ScrollList list, int dataIndex)
        {
            var view = list.GetCellView(template, "Cell " + dataIndex);
            view.Children[0].GetComponent<Text>()!.text = "Row " + dataIndex;
            return view;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        root = new UIRoot(540, 960);
        var canvas = new UINode("MainCanvas", root.Node).Stretch();
        var node = new UINode("scroller", canvas).Stretch(20, 60, 20, 60);
        list = node.AddComponent(new ScrollList { inertia = false });
        list.Delegate = new RowSource(canvas, Rows);
        list.ReloadData(0);
        frame = 0;
    }

    [Benchmark(Description = "scroll list moved every frame: step + draw")]
    public long ScrollFrame()
    {
        var next = list.ScrollPosition + 37;
        list.ScrollPosition = next > list.ScrollSize ? 0 : next;
        root.Step(1 / 60f, InputSnapshot.Idle(frame++, new Vector2(-10, -10)));
        root.Draw(renderer);
        return renderer.calls;
    }
}
