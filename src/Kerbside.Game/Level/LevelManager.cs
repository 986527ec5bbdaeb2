using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// The manager inside each level section: when its section is switched on it places the
/// player at the spawn point and switches the section's traffic on. It carries the level's
/// countdown length and briefing for the HUD.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? instance;

    public Transform? _playerComponent;
    public Transform? _playerPos;
    public string GuideLines = "";

    /// <summary>The level's title, shown on the briefing.</summary>
    public string Title = "";
    public float timeForLevel;
    public GameObject[] trafficPaths = [];
    public GameObject[] trafficVehicles = [];

    /// <summary>The on-foot camera, turned to look the way the character starts facing.</summary>
    public FollowCamera? playerView;

    static LevelManager() => RunStatics.Register(static () => instance = null);

    protected override void Awake()
    {
        instance = this;
        if (_playerComponent is not null && _playerPos is not null)
        {
            _playerComponent.position = _playerPos.position;
            _playerComponent.rotation = _playerPos.rotation;
            playerView?.heading = Mathf.HeadingOf(_playerPos.forward);
        }
        DisableTraffic();
    }

    /// <summary>Switches the traffic on, paths before vehicles (the name is the one the level data binds).</summary>
    public void DisableTraffic()
    {
        foreach (var path in trafficPaths)
        {
            path?.SetActive(true);
        }
        foreach (var vehicle in trafficVehicles)
        {
            vehicle?.SetActive(true);
        }
    }
}
