using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Level;

/// <summary>The parker: a bystander who starts to move when the player comes within <see cref="ZoneRadius"/>.</summary>
public sealed record BystanderEntry(Pose Pose, float ZoneRadius, Color Color);
