using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Parking;

/// <summary>
/// The parts of the gameplay scene every parking place is wired to: the HUD's shared
/// widgets, the on-foot character, the chase camera and the minimap. The scene builder fills
/// one and hands it to <see cref="ParkingPlaceBuilder.Build"/> for each place.
/// </summary>
public sealed record ParkingSceneRefs
{
    /// <summary>The shared get-out button (the place activated last owns its listeners).</summary>
    public required Button GetOut { get; init; }

    /// <summary>The full-screen fade image of the hand-overs.</summary>
    public required Image Fade { get; init; }

    /// <summary>The HUD text that reads "Stop Here" while the car stands right in a bay.</summary>
    public required Text StopHere { get; init; }

    /// <summary>The HUD gauge image of the gauge places, its fill drawn.</summary>
    public required Image ParkingFill { get; init; }

    /// <summary>The gear scroll bar of the driving controls (0 drive, 1 reverse).</summary>
    public required Scrollbar GearSlider { get; init; }

    /// <summary>The on-screen driving controls.</summary>
    public required GameObject VehicleControls { get; init; }

    /// <summary>The on-screen walking controls.</summary>
    public required GameObject ThirdPersonControls { get; init; }

    /// <summary>The root object of the on-foot character.</summary>
    public required GameObject ThirdPersonComponent { get; init; }

    /// <summary>The character's transform, put down at a place's exit point.</summary>
    public required Transform ThirdPersonPlayer { get; init; }

    /// <summary>The chase camera's object.</summary>
    public required GameObject CamManager { get; init; }

    public Minimap? MapTarget { get; init; }

    public MinimapCompass? CompasTarget { get; init; }
}
