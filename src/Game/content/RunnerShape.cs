using System.Numerics;
using PedalBridge.Engine.Rendering;

namespace PedalBridge.Game.content;

/// <summary>A shape of the runner: a named mesh of unit size. Two objects have the same shape when their shapes carry the same name.</summary>
public sealed record RunnerShape(string Name, MeshKind Kind, Vector3 Scale);
