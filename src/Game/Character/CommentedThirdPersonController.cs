using CityDrift.Engine;

namespace CityDrift.Game.Character;

/// <summary>The walking character driven from the keyboard alone; it expects an animation controller beside it.</summary>
public sealed class CommentedThirdPersonController : OnFootController
{
    public Animator? animator;
    public CharacterController? cc;

    protected override CharacterController? Body => cc;

    protected override void Start()
    {
        cc = GetComponent<CharacterController>();
        animator = GetComponent<Animator>();
        // Required here; without one the character still moves and sprints, it just shows no pose changes.
        if (animator == null) Log.Error($"CommentedThirdPersonController on '{Name}' needs an Animator on the same object");
        HasBody();
    }

    protected override void Update()
    {
        ReadKeyboardAxes();
        ReadCrouchKeys();
        AfterInput(true, animator.Alive() ? animator : null);
    }
}
