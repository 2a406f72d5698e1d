using System.Collections;
using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Routines;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Game.Scenes;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu;

/// <summary>The start screen: portrait, a bouncing row of dots and a rocking smile while, half a second in,
/// the game scene is loaded in the background to replace this one.</summary>
public sealed class Waiting : Popup
{
    private static readonly WaitForSeconds s_loadPause = new(0.5f);

    public float m_repeatTime = 1f;
    public float m_bounceTime = 0.25f;
    public float m_bounceHeight = 10f;
    public float m_endTime;
    public SceneObject? m_content;
    public SceneObject? m_smileIcon;
    public List<SceneObject> dots = new();

    private float m_waveClock;

    protected override void OnCreate() => World.Require().Application.PortraitLocked = true;

    protected override void OnStart()
    {
        m_repeatTime = DotWave.Interval(m_repeatTime, m_bounceTime, dots.Count);
        Animate();
        m_smileIcon?.Transform.TweenLocalRotate(new Vector3(0f, 0f, 15f), 1f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);
        StartRoutine(IESceneLoader(GameBootstrap.GameScene));
    }

    protected override void OnUpdate()
    {
        m_waveClock += Time.DeltaTime;
        if (m_waveClock < m_repeatTime) return;
        m_waveClock -= m_repeatTime;
        Animate();
    }

    public void Animate() => DotWave.Animate(dots, m_bounceTime, m_bounceHeight);

    /// <summary>Waits half a second, then loads the scene in the background, replacing every open scene.</summary>
    public IEnumerator IESceneLoader(string sceneName)
    {
        yield return s_loadPause;
        World.Require().Scenes.LoadSceneAsync(sceneName);
    }

    public override void Show() => m_content?.SetActive(true);

    /// <summary>Removes the screen after <see cref="m_endTime"/> seconds of real time.</summary>
    public override void Hide() => Tween.DelayedCall(m_endTime, SceneObject, static obj => SceneObject.Destroy(obj));

    public override void Back() { }
}
