using System.Collections;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Game.Production;

/// <summary>
/// One cook: walks from rest to the stove, cooks, carries the dishes to the collection point,
/// drops their value there and walks back; repeats while the floor has a manager.
/// </summary>
public sealed class TransporterController : Component
{
    public const string RunEmpty = "Run_01";
    public const string RunLoaded = "Run_02";
    public const string Cooking = "Idle_02";
    public const string Resting = "Idle_01";

    /// <summary>The cook's own speed factor, set in the template.</summary>
    public float movement = 1f;

    public Figure animator = null!;
    public Transform myselfTransform = null!;
    public Transform animatorTransform = null!;
    public KitchenController kitchenController = null!;
    public Vector3 gatheringPoint;
    public Vector3 exploitedPoint;
    public Vector3 restingPosition;
    public float cookingTime;
    public float walkingSpeed;
    public bool isIdle = true;

    private WaitForSeconds? _cookingWait;
    private WalkToward? _walk;

    protected override void Awake()
    {
        animator = GameObject.GetComponentInChildren<Figure>(includeInactive: true)!;
        myselfTransform = Transform;
        animatorTransform = animator.Transform;
    }

    /// <summary>
    /// The three points are taken as local positions and later compared with the cook's own, so the
    /// cook and the floor's two markers need parents that share one coordinate space.
    /// </summary>
    public void Initialize(KitchenController floor)
    {
        kitchenController = floor;
        restingPosition = myselfTransform.LocalPosition;
        exploitedPoint = floor.exploitedPoint.LocalPosition;
        gatheringPoint = floor.gatheringPoint.LocalPosition;
        animator.Play(Resting);
    }

    public void StartWorking()
    {
        if (isIdle)
        {
            isIdle = false;
            StartCoroutine(Work());
        }
    }

    /// <summary>
    /// Walking clips set the speed and the cooking clip sets the time, so a boost that changes
    /// counts from the next leg. With a capacity of 100, a working speed of 20 and a boost of 2,
    /// cooking takes 100 / (20 * 2) = 2.5 seconds.
    /// </summary>
    internal void ApplyAnimationSpeed(string clip, float speed)
    {
        if (clip is RunEmpty or RunLoaded)
        {
            walkingSpeed = kitchenController.kitchenProperties.walkingSpeed * speed * movement;
        }
        else if (clip == Cooking)
        {
            cookingTime = (float)(kitchenController.kitchenProperties.transporterCapacity / (kitchenController.kitchenProperties.workingSpeed * speed));
        }

        animator.Play(clip, loop: true);
        animator.TimeScale = speed;
    }

    private IEnumerator Work()
    {
        BoostController boost = kitchenController.boostController;
        do
        {
            isIdle = false;
            ApplyAnimationSpeed(RunEmpty, boost.walkingSpeedBoost);
            yield return Walk(exploitedPoint);

            ApplyAnimationSpeed(Cooking, boost.cookingSpeedBoost);
            yield return CookingWait();

            animator.TurnAround();
            ApplyAnimationSpeed(RunLoaded, boost.walkingSpeedBoost);
            yield return Walk(gatheringPoint);

            animator.TurnAround();
            kitchenController.SetCash(kitchenController.kitchenProperties.transporterCapacity);

            ApplyAnimationSpeed(RunEmpty, boost.walkingSpeedBoost);
            yield return Walk(restingPosition);
        }
        while (kitchenController.HasManager);

        ApplyAnimationSpeed(Resting, 1f);
        isIdle = true;
    }

    /// <summary>One wait, set to the cooking time of each round, so rounds allocate nothing.</summary>
    private WaitForSeconds CookingWait()
    {
        _cookingWait ??= new WaitForSeconds(cookingTime);
        _cookingWait.Seconds = cookingTime;
        return _cookingWait;
    }

    /// <summary>One walk, aimed for each leg at the speed of its clip, so rounds allocate nothing.</summary>
    private WalkToward Walk(Vector3 target)
    {
        _walk ??= new WalkToward(myselfTransform, Constant.arrival);
        _walk.Target = target;
        _walk.Speed = walkingSpeed * Constant.unitPixels;
        return _walk;
    }
}
