using System.Numerics;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>A box volume: its centre and heading, and its full size in metres (x across, y up, z along).</summary>
public sealed record VolumeEntry(Spot Center, Vector3 Size);
