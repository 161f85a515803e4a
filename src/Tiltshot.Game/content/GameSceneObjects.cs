using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The objects of the game scene that other scene builders hang their parts on.</summary>
public sealed record GameSceneObjects
{
    public required Camera Camera { get; init; }
    /// <summary>Holds GameManager, ScoreHandler, ColorsManager and RowsManager.</summary>
    public required SceneObject Managers { get; init; }
    public required SceneObject BallsContainer { get; init; }
    public required SceneObject GraphicEffectsContainer { get; init; }
    /// <summary>"MainBall", the waiting ball at the launch point; attach it to the launch point.</summary>
    public required SceneObject MainBall { get; init; }
    /// <summary>"Ball", the ball template under "MainBall"; empty until the balls are built.</summary>
    public required SceneObject Ball { get; init; }
    public required SceneObject Character { get; init; }
    public required SceneObject Sounds { get; init; }
    /// <summary>Parent of every row.</summary>
    public required SceneObject RowsGenerator { get; init; }
    /// <summary>The launch point of the first turn.</summary>
    public required Vector3 LaunchPoint { get; init; }
}
