using Kuvimo.Engine.Core;

namespace Kuvimo.Modes;

/// <summary>Present on the two-player screen for symmetry with the other modes; the match keeps
/// its scores in <see cref="InGameManager_Multiplayer"/>.</summary>
public class InGameScoreManager_Multiplayer : Component
{
}
