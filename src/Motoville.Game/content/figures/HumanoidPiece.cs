using Motoville.Engine.Graphics;

namespace Motoville.Game.content.figures;

/// <summary>One body piece of a humanoid: the bone it moves with, its mesh in that bone's space, and its material slot.</summary>
public readonly record struct HumanoidPiece(string Bone, Mesh Mesh, int Slot = 0);
