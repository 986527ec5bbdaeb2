using Kerbside.Engine.Core;

namespace Kerbside.Engine.Animation;

/// <summary>
/// Plays keyframed transform clips on its object's tree in game time. Enabling it plays
/// <see cref="clip"/> from the start (a gate that swings open and holds); while the truth
/// parameter named <see cref="parameter"/> is true it plays <see cref="activeClip"/> instead
/// (a bystander who starts waving and walking). Parameters set while disabled are kept.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The clip played normally (idle).</summary>
    public AnimationClip? clip;

    /// <summary>The clip played while the parameter is true.</summary>
    public AnimationClip? activeClip;

    /// <summary>The truth parameter that picks <see cref="activeClip"/>.</summary>
    public string parameter = "";

    public float speed = 1f;

    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private AnimationClip? playing;
    private float time;

    /// <summary>The clip on show now.</summary>
    public AnimationClip? currentClip => playing;

    /// <summary>Seconds into the current clip.</summary>
    public float currentTime => time;

    /// <summary>False once a clip that does not loop has reached its end.</summary>
    public bool isPlaying => playing is not null && (playing.loop || time < playing.length);

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        bools[name] = value;
        if (isActiveAndEnabled)
        {
            Choose(restart: false);
        }
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Plays the chosen clip from the start again.</summary>
    public void Replay() => Choose(restart: true);

    protected internal override void OnEnable() => Choose(restart: true);

    protected internal override void Update()
    {
        // Clips may be given after the animator was enabled (builders fill fields after adding).
        Choose(restart: false);
        if (playing is null)
        {
            return;
        }
        time += Time.deltaTime * speed;
        var len = playing.length;
        if (playing.loop && len > 0f)
        {
            time %= len;
        }
        else if (time > len)
        {
            time = len;
        }
        playing.Sample(transform, time);
    }

    private void Choose(bool restart)
    {
        var wanted = parameter.Length > 0 && GetBool(parameter) && activeClip is not null ? activeClip : clip;
        if (wanted != playing || restart)
        {
            playing = wanted;
            time = 0f;
            playing?.Sample(transform, 0f);
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        foreach (var (k, v) in ((Animator)source).bools)
        {
            bools[k] = v;
        }
    }
}
