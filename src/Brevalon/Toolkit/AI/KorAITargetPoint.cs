using Brevalon.Engine;

namespace Brevalon.Toolkit.AI;

/// <summary>Marks a place in the level that target controllers may send an agent to.</summary>
public class KorAITargetPoint : Behaviour
{
    /// <summary>Free for an agent to take; true when made. The controllers of this library neither read nor set it.</summary>
    public bool IsEmpty { get; set; } = true;
}
