using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gubbo.Platform;

namespace Gubbo.Bench;

/// <summary>Hit-test and pointer dispatch over a HUD-sized widget tree: one frame of a finger pressing,
/// dragging and releasing on buttons, the joystick and a panel, plus a mouse hovering. Target: 0 bytes.</summary>
[MemoryDiagnoser]
public class UiBench
{
    private GameHost _host = null!;
    private Scene _scene = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var config = Directory.CreateTempSubdirectory("gubbo-bench-").FullName;
        var assets = Directory.CreateTempSubdirectory("gubbo-bench-assets-").FullName;
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        _host = new GameHost(new HostOptions { ConfigDirectory = config, AssetsRoot = assets, Seed = 1 });
        _scene = new Scene(_host, "UiBench");
        var canvasObj = _scene.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        // 6 panels of 10 buttons, each with a label child, like the HUD and its pop-ups.
        for (int p = 0; p < 6; p++)
        {
            var panel = Widget(canvasObj, $"Panel{p}", new Vector2(640, 360), new Vector2(1280, 720));
            panel.AddComponent<CanvasGroup>().BlocksRaycasts = p < 5 ? false : true;
            for (int b = 0; b < 10; b++)
            {
                var btn = Widget(panel, $"Btn{b}", new Vector2(100 + b * 110, 600 - p * 40), new Vector2(100, 36));
                btn.AddComponent<Button>().OnClick.AddListener(CountClick);
                Widget(btn, "Text", new Vector2(100 + b * 110, 600 - p * 40), new Vector2(90, 30)).AddComponent<Label>();
            }
        }
        var stick = Widget(canvasObj, "Stick", new Vector2(200, 200), new Vector2(200, 200));
        var knob = Widget(stick, "Knob", new Vector2(200, 200), new Vector2(60, 60));
        var vj = stick.AddComponent<VirtualJoystick>();
        vj.Knob = knob;
        _host.Run(_scene);
    }

    private static void CountClick() => Clicks++;

    /// <summary>Clicks seen (a cycle of four frames clicks once).</summary>
    public static int Clicks;

    private static SceneObject Widget(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        var prt = parent.GetComponent<RectTransform>();
        rt.AnchoredPosition = prt == null ? center : center - prt.CanvasRect().Min;
        rt.SizeDelta = size;
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>One input pass of a 4-frame cycle: a finger clicks a button while another drags the
    /// joystick off its base, then both lift and the mouse hovers a button.</summary>
    [Benchmark]
    public void ProcessInputFrame()
    {
        var input = _host.Input;
        int phase = _frame++ & 3;
        switch (phase)
        {
            case 0:
                input.SetTouch(0, new Vector2(210, 400));
                input.SetTouch(1, new Vector2(220, 210));
                input.HoverPosition = null;
                break;
            case 1:
                input.SetTouch(0, new Vector2(215, 405));
                input.SetTouch(1, new Vector2(260, 230));
                break;
            case 2:
                input.SetTouch(0, new Vector2(212, 398));   // still on the button: the release clicks
                input.SetTouch(1, new Vector2(400, 400));   // off the stick's base: it leaves
                break;
            default:
                input.ReleaseAll();
                input.HoverPosition = new Vector2(320, 560);
                break;
        }
        _scene.Ui.ProcessInput(input);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Shutdown();
}
