/*
 * Each enable rewinds the ring and sparks to their starting pose and then launches tweens that all
 * share one duration, so the burst can replay on the same objects.
 */
using System.Numerics;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.InGame;

/// <summary>The effect of a star settling: each time its object is shown, a ring swells and fades while sparks
/// fly outwards.</summary>
public sealed class StarBurst : Component
{
    public Image? m_ring;
    public List<Image> m_sparks = new();
    public float m_time = 0.7f;
    public float m_reach = 190f;

    protected override void OnEnable()
    {
        if (m_ring is not null)
        {
            var ring = m_ring.Transform;
            // Killed before the reset, since an older tween on this transform could overwrite the
            // starting scale.
            TweenManager.Current?.KillTarget(ring);
            ring.LocalScale = new Vector3(0.3f);
            m_ring.Color = m_ring.Color.WithAlpha(1f);
            ring.TweenScale(2.4f, m_time).SetEase(Ease.OutQuad);
            m_ring.TweenFade(0f, m_time);
        }
        for (int i = 0; i < m_sparks.Count; i++)
        {
            var spark = m_sparks[i];
            var rect = (RectTransform)spark.Transform;
            TweenManager.Current?.KillTarget(rect);
            rect.AnchoredPosition = Vector2.Zero;
            rect.LocalScale = Vector3.One;
            spark.Color = spark.Color.WithAlpha(1f);
            // Spreads the sparks evenly from 90 degrees: with 8 sparks, i = 2 gives 180 degrees,
            // so the end is (-190, 0) at the default reach.
            float angle = (90f + i * 360f / m_sparks.Count) * (MathF.PI / 180f);
            var end = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * m_reach;
            // The explicit target lets the next enable's KillTarget(rect) find this move.
            rect.TweenAnchorPos(end, m_time).SetEase(Ease.OutQuad).SetTarget(rect);
            rect.TweenScale(0.2f, m_time).SetEase(Ease.InQuad);
            spark.TweenFade(0f, m_time);
        }
    }
}
