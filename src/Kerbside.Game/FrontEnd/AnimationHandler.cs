using System.Collections;
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Tween;
using Kerbside.Engine.UI;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// An element's entrance: each time it is enabled it jumps to its start state, then after a
/// real-time delay slides to its end position or grows to its end scale along an easing curve
/// (the tween runs on game time), with an optional sound.
/// </summary>
public sealed class AnimationHandler : Behaviour
{
    public AnimStates _animStat = AnimStates.Move;

    public Vector3 start;

    public Vector3 end;

    public float timeAnim = 1f;

    public EaseType _animType = EaseType.EaseOutBack;

    public float delay;

    public AudioClip? animSound;

    private AudioSource? _audioSource;

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (_animStat == AnimStates.Move)
        {
            if (transform is RectTransform rt)
            {
                rt.anchoredPosition = new Vector2(start.X, start.Y);
            }
            StartCoroutine(MoveInOutAnimation(end));
        }
        else
        {
            transform.localScale = Vector3.Zero;
            StartCoroutine(ScaleInOutAniamtion(end));
        }
    }

    protected override void Update()
    {
        // A test key for the designer; touch input never triggers it.
        if (Input.GetKeyDown(Key.O) && _animStat == AnimStates.Move)
        {
            StartCoroutine(MoveInOutAnimation(start));
        }
    }

    public IEnumerator MoveInOutAnimation(Vector3 destPos)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (transform is RectTransform rt)
        {
            Tweener.MoveAnchored(rt, destPos, timeAnim, _animType);
        }
        yield return new WaitForSecondsRealtime(0.5f);
        PlaySound();
    }

    public IEnumerator ScaleInOutAniamtion(Vector3 scale)
    {
        yield return new WaitForSecondsRealtime(delay);
        Tweener.Scale(transform, scale, timeAnim, _animType);
        PlaySound();
    }

    private void PlaySound()
    {
        if (animSound is not null && _audioSource is not null && EngineObject.IsAlive(_audioSource))
        {
            _audioSource.PlayOneShot(animSound);
        }
    }
}
