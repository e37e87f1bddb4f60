using System.Numerics;
using BayDriver.Engine.Mathematics;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>A set piece: what it is, where it stands (its base), its size in metres and its colour.</summary>
public sealed record PropEntry(PropKind Kind, Spot Place, Vector3 Size, Color Color);
