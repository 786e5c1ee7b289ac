namespace Orbek;

// The signatures of a fighter's own events (see Actor): they live here because the input path
// listens to the turning of the fighter it drives without knowing the fighter's type.

/// <summary>A knock-down starts or ends.</summary>
public delegate void ActorBigDamageState();

/// <summary>A change of the fighter's state (it got up).</summary>
public delegate void OnActorState();

/// <summary>The fighter is about to turn; <paramref name="direction"/> is the facing before the turn.</summary>
public delegate void ActorChangeDirection(ActorDirection direction);
