namespace Kerbside.Game.Planning;

/// <summary>
/// Where a drive must end: <see cref="Pose"/> with its nose along the pose's yaw, reached on a
/// straight of at least <see cref="RunIn"/> metres (so the car is lined up as it arrives), driving
/// forwards or backwards as <see cref="Forward"/> and <see cref="Backward"/> allow.
/// </summary>
public readonly record struct DriveGoal(PlanPose Pose, float RunIn, bool Forward = true, bool Backward = true);
