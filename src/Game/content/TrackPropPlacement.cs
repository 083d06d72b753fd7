using System.Numerics;
using TapRally.Engine.Rendering;

namespace TapRally.Game.Content;

/// <summary>A prop ready to be put in the scene: its object's name (with its marker), placement in the track's space, mesh and materials.</summary>
public sealed record TrackPropPlacement(string Name, TrackPropKind Kind, Vector3 Position, Quaternion Rotation, Mesh Mesh, Material[] Materials);
