using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.InGame;

/// <summary>A judgement text floating up from the beat that was judged: it zooms in, settles and drifts up
/// while it fades, then reports that it is done.</summary>
public sealed class PerfectText : Component
{
    /// <summary>Canvas units above the beat's screen point where the text appears.</summary>
    public const float Raise = 200f;

    /// <summary>How far the text drifts up, and in how long.</summary>
    public const float Drift = 350f;
    public const float DriftTime = 3f;

    public Text? m_text;

    /// <summary>A dark copy of the text just behind it, so it reads over any ground colour.</summary>
    public Text? m_shadow;
    public CanvasGroup? m_canvas;
    public Color4 m_normalColor;
    public Color4 m_perfectColor;
    public readonly float m_scale = 1.3f;
    public readonly float m_firstScale = 0.2f;
    public readonly float m_zoomScale = 2f;
    public readonly float m_zoomTime = 0.1f;
    public readonly float m_normalTime = 0.4f;
    public readonly float m_fadeTime = 1f;
    public readonly int m_perfectSize = 45;
    public readonly int m_normalSize = 40;

    /// <summary>The animation has ended.</summary>
    public event Action? onComplete;

    public Text? Text => m_text;
    public Color4 NormalColor => m_normalColor;
    public Color4 PerfectColor => m_perfectColor;
    public int PerfectSize => m_perfectSize;
    public int NormalSize => m_normalSize;

    private bool m_placed;

    /// <summary>A text not placed yet rests at its own scale. One placed in the frame it was made keeps its
    /// animation: the start step comes after the placing there, and would otherwise undo the first scale.</summary>
    protected override void OnStart()
    {
        if (!m_placed) Transform.LocalScale = new Vector3(m_scale);
    }

    public void SetText(string text)
    {
        if (m_text is not null) m_text.Value = text;
        if (m_shadow is null) return;
        m_shadow.Value = text;
        if (m_text is not null) m_shadow.FontSize = m_text.FontSize;
    }

    /// <summary>Places the text over the world position as the main camera sees it, and plays it.</summary>
    public void SetTarget(Vector3 pos)
    {
        m_placed = true;
        var rect = (RectTransform)Transform;
        var world = World.Require();
        var camera = Camera.Main;
        var screen = camera is null ? Vector3.Zero : camera.WorldToScreenPoint(pos);
        rect.SetCanvasPivot(Canvas.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y), world.Screen));
        var placed = rect.AnchoredPosition;
        rect.AnchoredPosition = placed with { Y = placed.Y + Raise };
        Transform.LocalScale = new Vector3(m_firstScale);
        if (m_canvas is not null) m_canvas.Alpha = 1f;

        var sequence = Tween.Sequence()
            .Append(Transform.TweenScale(m_zoomScale, m_zoomTime))
            .Append(Transform.TweenScale(1f, m_normalTime))
            .Join(rect.TweenAnchorPosY(placed.Y + Raise + Drift, DriftTime));
        if (m_canvas is not null) sequence.Join(m_canvas.TweenFade(0f, m_fadeTime));
        sequence.SetTarget(Transform).OnComplete(this, static p => p.onComplete?.Invoke());
    }
}
