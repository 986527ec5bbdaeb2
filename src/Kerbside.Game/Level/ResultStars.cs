using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;

namespace Kerbside.Game.Level;

/// <summary>
/// The complete panel's row of stars: the earned ones grow in one after another with the
/// menu's entrance animation and its sound, the others stay empty.
/// </summary>
public sealed class ResultStars : Behaviour
{
    public Image[] stars = [];

    public SpriteId earnedSprite = GameSprites.StarFull;

    public SpriteId emptySprite = GameSprites.StarEmpty;

    /// <summary>Real seconds before the first star grows, and between stars.</summary>
    public float firstDelay = 0.3f;

    public float interval = 0.35f;

    /// <summary>The stars shown last.</summary>
    public int Shown { get; private set; }

    /// <param name="grow">False shows the earned stars at full size at once, without their entrance.</param>
    public void Show(int earned, bool grow = true)
    {
        Shown = Math.Clamp(earned, 0, stars.Length);
        var sound = SoundManager.isSoundOn() ? SoundController.Instance?.collect : null;
        for (var k = 0; k < stars.Length; k++)
        {
            var star = stars[k];
            if (!IsAlive(star))
            {
                continue;
            }
            var lit = k < Shown;
            star.sprite = lit ? earnedSprite : emptySprite;
            if (star.GetComponent<AnimationHandler>() is not { } entrance)
            {
                continue;
            }
            entrance.enabled = false;
            entrance.delay = firstDelay + (k * interval);
            entrance.animSound = sound;
            star.transform.localScale = Vector3.One;
            // Enabling replays the entrance: from nothing up to full size.
            entrance.enabled = lit && grow;
        }
    }
}
