/*
 * Joins the fighters' clips into a state machine that is steered through four parameters. Create
 * adds the parameters, then one state per clip from FighterClips, and last the transitions, which
 * need the state objects. Idle, run and aim follow Movement and AimBool; the transition into a
 * throw starts only from aim, the one into a celebration from any state. No transition leads into
 * the two get-up states, so code has to play them by name; they then return to idle.
 */
using Fenrook.Engine;

namespace Fenrook.Content.Characters;

/// <summary>
/// The fighters' animator controller: the parameters "AimBool", "Shoot", "Celebrate" and
/// "Movement" and the states the character code and the ragdoll get-up play.
/// </summary>
public static class FighterAnimatorController
{
    public const string AimBool = "AimBool";
    public const string Shoot = "Shoot";
    public const string Celebrate = "Celebrate";
    public const string Movement = "Movement";

    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string AimState = "Aim";
    /// <summary>
    /// Same text as the Shoot parameter, but this one names a state; CelebrateState and Celebrate
    /// pair up the same way.
    /// </summary>
    public const string ShootState = "Shoot";
    public const string CelebrateState = "Celebrate";
    public const string GetUpFrontState = "GetUp_Front";
    public const string GetUpBackState = "GetUp_Back";

    /// <summary>Builds the controller with clips made for the given bone map.</summary>
    public static AnimatorController Create(BoneMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var c = new AnimatorController("Fighter");
        c.AddParameter(AimBool, AnimatorParameterType.Bool);
        c.AddParameter(Shoot, AnimatorParameterType.Trigger);
        c.AddParameter(Celebrate, AnimatorParameterType.Trigger);
        c.AddParameter(Movement, AnimatorParameterType.Float);

        var idle = c.AddState(IdleState, FighterClips.Idle(map));
        var run = c.AddState(RunState, FighterClips.Run(map));
        var aim = c.AddState(AimState, FighterClips.Aim(map));
        var shoot = c.AddState(ShootState, FighterClips.Shoot(map));
        var celebrate = c.AddState(CelebrateState, FighterClips.Celebrate(map));
        var getUpFront = c.AddState(GetUpFrontState, FighterClips.GetUpFront(map));
        var getUpBack = c.AddState(GetUpBackState, FighterClips.GetUpBack(map));

        c.AddAnyStateTransition(celebrate).When(AnimatorConditionMode.If, Celebrate).Over(0.2f);

        idle.AddTransition(aim).When(AnimatorConditionMode.If, AimBool).Over(0.15f);
        // Run starts above 0.5 and ends below it, so a Movement of exactly 0.5 changes nothing.
        idle.AddTransition(run).When(AnimatorConditionMode.Greater, Movement, 0.5f).Over(0.15f);
        run.AddTransition(aim).When(AnimatorConditionMode.If, AimBool).Over(0.15f);
        run.AddTransition(idle).When(AnimatorConditionMode.Less, Movement, 0.5f).Over(0.2f);
        aim.AddTransition(shoot).When(AnimatorConditionMode.If, Shoot).Over(0.05f);
        aim.AddTransition(idle).When(AnimatorConditionMode.IfNot, AimBool).Over(0.25f);
        // The two exits test opposite values of AimBool, so one of them applies whichever way it
        // stands after the exit time.
        shoot.AddTransition(aim).AfterExitTime(0.9f).When(AnimatorConditionMode.If, AimBool).Over(0.1f);
        shoot.AddTransition(idle).AfterExitTime(0.9f).When(AnimatorConditionMode.IfNot, AimBool).Over(0.25f);
        // The only transition out: the celebration loops until Movement passes 0.5, and idle is
        // reached by way of run.
        celebrate.AddTransition(run).When(AnimatorConditionMode.Greater, Movement, 0.5f).Over(0.2f);
        getUpFront.AddTransition(idle).AfterExitTime(1f).Over(0.2f);
        getUpBack.AddTransition(idle).AfterExitTime(1f).Over(0.2f);
        return c;
    }
}
