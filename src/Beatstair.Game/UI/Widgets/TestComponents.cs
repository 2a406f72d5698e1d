using System.Globalization;
using System.Numerics;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Widgets;

/// <summary>Shows a sound source's position as seconds in a text and as percent of its clip on a slider;
/// <see cref="test"/> pauses and resumes the source in turn. A tool for checking playback by eye.</summary>
public sealed class testAnim : Component
{
    public AudioSource? m_source;
    public Text? m_tmp;
    public Slider? m_slider;
    public bool temp;

    protected override void OnUpdate()
    {
        if (m_source is null) return;
        float position = m_source.Time;
        if (m_tmp is not null) m_tmp.Value = position.ToString(CultureInfo.InvariantCulture);
        var clip = m_source.Clip;
        if (m_slider is not null && clip is not null && clip.Length > 0f) m_slider.Value = position * 100f / clip.Length;
    }

    public void test()
    {
        if (!temp) m_source?.Pause();
        else m_source?.UnPause();
        temp = !temp;
    }
}

/// <summary>Pops the first three stars in one after another, half a second apart. A tool for tuning the pop.</summary>
public sealed class testDelay : Component
{
    public List<SceneObject> m_listStars = new();
    public float m_deltaTime;

    protected override void OnStart()
    {
        for (int i = 0; i < 3 && i < m_listStars.Count; i++)
        {
            var star = m_listStars[i];
            star.SetActive(true);
            star.Transform.LocalScale = Vector3.Zero;
            Tween.Sequence()
                .Append(star.Transform.TweenScale(0.3f, 0.2f).SetEase(Ease.Linear))
                .Append(star.Transform.TweenScale(3f, 0.01f).SetEase(Ease.Linear))
                .Append(star.Transform.TweenScale(1f, 0.5f).SetEase(Ease.Linear))
                .SetDelay(m_deltaTime);
            m_deltaTime += 0.5f;
        }
    }
}

/// <summary>Shortens ground pieces that overlap the next one along the path: where the gap between two
/// neighbours is less than the piece's length, the later piece loses the difference and moves forward by half
/// of it. A tool for checking tile fitting.</summary>
#pragma warning disable CS8981 // the component keeps the name the layouts know it by
public sealed class testresize : Component
#pragma warning restore CS8981
{
    public List<SceneObject> listNode = new();
    public List<SceneObject> listGround = new();
    public float scaleXZ = 1.5f;

    protected override void OnStart()
    {
        for (int i = 1; i < listNode.Count && i < listGround.Count; i++)
        {
            var node = listNode[i].Transform.Position;
            var before = listNode[i - 1].Transform.Position;
            var ground = listGround[i].Transform;
            var previousGround = listGround[i - 1].Transform;
            if (node.X > before.X) Fit(ground, previousGround.Position.X, Axis.X, "Scale X");
            else if (node.Z > before.Z) Fit(ground, previousGround.Position.Z, Axis.Z, "ScaleZ");
        }
    }

    private void Fit(Transform ground, float previous, Axis axis, string logLine)
    {
        var position = ground.Position;
        float gap = (axis == Axis.X ? position.X : position.Z) - previous;
        if (scaleXZ <= gap) return;
        Log.Info(logLine);
        float excess = scaleXZ - gap;
        var scale = ground.LocalScale;
        if (axis == Axis.X)
        {
            ground.LocalScale = scale with { X = scale.X - excess };
            ground.Position = position with { X = position.X + excess * 0.5f };
        }
        else
        {
            ground.LocalScale = scale with { Z = scale.Z - excess };
            ground.Position = position with { Z = position.Z + excess * 0.5f };
        }
    }
}
