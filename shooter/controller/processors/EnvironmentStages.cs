namespace Tellimo.Shooter.Controller;

// The velocity model's sub-stages. Each quantity has its own, so another processor can replace one quantity alone
// by taking part with a higher stage priority and suppressing the environment processor there.

public interface ISetGravity : IKCCStage<ISetGravity>;

public interface ISetDynamicVelocity : IKCCStage<ISetDynamicVelocity>;

public interface ISetKinematicDirection : IKCCStage<ISetKinematicDirection>;

public interface ISetKinematicTangent : IKCCStage<ISetKinematicTangent>;

public interface ISetKinematicSpeed : IKCCStage<ISetKinematicSpeed>;

public interface ISetKinematicVelocity : IKCCStage<ISetKinematicVelocity>;
