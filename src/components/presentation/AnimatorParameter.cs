using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;

namespace Tivora.MobileComponents;

/// <summary>
/// Sets one parameter and inverse-kinematics goal or hint of an animation state machine from event
/// lists. Lifecycle: scene component; takes the state machine on its own object in Start when none is
/// set. Main thread only.
/// </summary>
public class AnimatorParameter : BaseComponent
{
    public Animator? Animator;

    public string ParameterName = string.Empty;

    public AvatarIKGoal AvatarIkGoal = AvatarIKGoal.LeftFoot;

    public AvatarIKHint AvatarIkHint = AvatarIKHint.LeftKnee;

    protected override void Start()
    {
        base.Start();
        Animator ??= GetComponent<Animator>();
    }

    public void SetFloat(float v) => With("SetFloat", v, a => a.SetFloat(ParameterName, v));

    public void SetBool(bool v) => With("SetBool", v, a => a.SetBool(ParameterName, v));

    public void SetInteger(int v) => With("SetInteger", v, a => a.SetInteger(ParameterName, v));

    public void SetIKPosition(Vector3 v) => With("SetIKPosition", v, a => a.SetIKPosition(AvatarIkGoal, v));

    public void SetIKRotation(Quaternion v) => With("SetIKRotation", v, a => a.SetIKRotation(AvatarIkGoal, v));

    public void SetIKPositionWeight(float v) => With("SetIKPositionWeight", v, a => a.SetIKPositionWeight(AvatarIkGoal, v));

    public void SetIKRotationWeight(float v) => With("SetIKRotationWeight", v, a => a.SetIKRotationWeight(AvatarIkGoal, v));

    public void SetIKHintPosition(Vector3 v) => With("SetIKHintPosition", v, a => a.SetIKHintPosition(AvatarIkHint, v));

    private void With(string setter, object value, Action<Animator> set)
    {
        Animator ??= GetComponent<Animator>();
        if (Animator == null || !Animator.IsAlive)
        {
            LogError("AnimatorParameter: no state machine to " + setter + " " + ParameterName);
            return;
        }

        Log("{0} AnimatorComponent." + setter + " {1}={2}", Util.GetObjectScenePath(Animator.Object, '/'), ParameterName, value);
        set(Animator);
    }
}
