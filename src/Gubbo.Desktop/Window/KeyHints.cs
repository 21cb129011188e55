namespace Gubbo.Desktop.Window;

/// <summary>The one-line key help shown while playing.</summary>
internal static class KeyHints
{
    public const string Cutscene = "空格 / 回车 / Esc 跳过动画";
    public const string Playing = "点击画面 转动视角   WASD/方向键 移动   E/左键 抓取   Tab 任务   H 提示   Esc 暂停   F11 全屏";
}
