namespace Fennel.Game.Content.Animation;

/// <summary>The game's tuning and parts read as if they were the animator's own.</summary>
public static class AnimatorExtensions
{
    extension(Animator animator)
    {
        /// <summary>The game's tuning kept on this animator.</summary>
        public AnimatorTuning Tuning => animator.Extra<AnimatorTuning>();

        /// <inheritdoc cref="AnimatorTuning.PunchDistance"/>
        public float PunchDistance { get => animator.Tuning.PunchDistance; set => animator.Tuning.PunchDistance = value; }
        /// <inheritdoc cref="AnimatorTuning.PunchTime"/>
        public float PunchTime { get => animator.Tuning.PunchTime; set => animator.Tuning.PunchTime = value; }
        /// <inheritdoc cref="AnimatorTuning.PressDepth"/>
        public float PressDepth { get => animator.Tuning.PressDepth; set => animator.Tuning.PressDepth = value; }
        /// <inheritdoc cref="AnimatorTuning.PopHeight"/>
        public float PopHeight { get => animator.Tuning.PopHeight; set => animator.Tuning.PopHeight = value; }
        /// <inheritdoc cref="AnimatorTuning.PopPeriod"/>
        public float PopPeriod { get => animator.Tuning.PopPeriod; set => animator.Tuning.PopPeriod = value; }
        /// <inheritdoc cref="AnimatorTuning.HopHeight"/>
        public float HopHeight { get => animator.Tuning.HopHeight; set => animator.Tuning.HopHeight = value; }

        /// <summary>The transform posed as this part, or null when the model lacks it.</summary>
        public Transform? GetPart(AnimatorPart part) => animator.GetPart((int)part);
    }
}
