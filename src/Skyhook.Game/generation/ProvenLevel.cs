namespace Skyhook.Game.Generation;

/// <summary>A generated level that passed its proof, with how many attempts before it were turned down.</summary>
public sealed record ProvenLevel(GeneratedLevel Level, ProofResult Proof, int Rejections);
