using System.Collections;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Game.Production;

/// <summary>
/// One waiter: walks from rest to the elevator's store, takes dishes, carries them to the serving
/// point, serves them, is paid and walks back; repeats while the dining room has a manager.
/// </summary>
public sealed class WaiterController : Component
{
    public const string RunEmpty = "Run_01";
    public const string RunLoaded = "Run_02";
    public const string Serving = "Idle_02";
    public const string Resting = "Idle_01";

    // Set in the template.
    public float movement = 1f;
    public Text cashText = null!;

    public Figure animator = null!;
    public Transform myselfTransform = null!;
    public Transform animatorTransform = null!;
    public ElevatorController elevatorController = null!;
    public RestaurantController restaurantController = null!;
    public Vector3 gatheringPoint;
    public Vector3 exploitedPoint;
    public Vector3 restingPosition;
    public float loadingTime;
    public float walkingSpeed;
    public double totalCashTransfer;
    public double cashAfterTransfer;
    public double cashBeforeTransfer;
    public bool isIdle = true;

    private WaitForSeconds? _loadingWait;
    private WaitForSeconds? _servingWait;
    private WalkToward? _walk;

    protected override void Awake()
    {
        animator = GameObject.GetComponentInChildren<Figure>(includeInactive: true)!;
        myselfTransform = Transform;
        animatorTransform = animator.Transform;
    }

    /// <summary>
    /// The markers' local positions are compared with the waiter's own, so they must lie in the
    /// same parent space. The cash label starts hidden and appears only while dishes are carried.
    /// </summary>
    public void Initialize(ElevatorController elevator, RestaurantController restaurant)
    {
        elevatorController = elevator;
        restaurantController = restaurant;
        restingPosition = myselfTransform.LocalPosition;
        gatheringPoint = restaurant.gatheringPoint.LocalPosition;
        exploitedPoint = restaurant.exploitedPoint.LocalPosition;
        cashText.GameObject.SetActive(false);
        animator.Play(Resting);
    }

    public void StartTransport()
    {
        if (isIdle)
        {
            isIdle = false;
            StartCoroutine(Round());
        }
    }

    internal void ApplyAnimationSpeed(string clip, float speed)
    {
        if (clip is RunEmpty or RunLoaded)
        {
            walkingSpeed = restaurantController.restaurantProperties.walkingSpeed * speed * movement;
        }

        animator.Play(clip, loop: true);
        animator.TimeScale = speed;
    }

    private IEnumerator Round()
    {
        BoostController boost = restaurantController.boostController;
        do
        {
            isIdle = false;
            ApplyAnimationSpeed(RunEmpty, boost.walkingSpeedBoost);
            totalCashTransfer = 0;
            yield return Walk(exploitedPoint);

            cashAfterTransfer = elevatorController.elevatorData.cash;
            if (cashAfterTransfer > 0)
            {
                elevatorController.Process(1);
                ApplyAnimationSpeed(Serving, 1f);

                // The wait is set by what lay in the store on arrival; the take by what is left after it.
                loadingTime = (float)(Math.Min(cashAfterTransfer, Capacity) / LoadingRate);
                yield return Wait(ref _loadingWait, loadingTime);
                cashBeforeTransfer = elevatorController.elevatorData.cash;
                if (cashBeforeTransfer > 0)
                {
                    totalCashTransfer = Math.Min(cashBeforeTransfer, Capacity);
                    elevatorController.SetCash(-totalCashTransfer);
                    GameUtilities.Currencies.ToText(cashText, totalCashTransfer);
                    cashText.GameObject.SetActive(true);
                }

                elevatorController.Process(-1);
            }

            animator.TurnAround();
            ApplyAnimationSpeed(totalCashTransfer > 0 ? RunLoaded : RunEmpty, boost.walkingSpeedBoost);
            yield return Walk(gatheringPoint);

            if (totalCashTransfer > 0)
            {
                ApplyAnimationSpeed(Serving, 1f);
                yield return Wait(ref _servingWait, (float)(totalCashTransfer / LoadingRate));
                restaurantController.SetCash(totalCashTransfer);
                cashText.Content = string.Empty;
                cashText.GameObject.SetActive(false);
            }

            animator.TurnAround();
            ApplyAnimationSpeed(RunEmpty, boost.walkingSpeedBoost);
            yield return Walk(restingPosition);
        }
        while (restaurantController.HasManager);

        // The clip's speed stays as it was last set.
        animator.Play(Resting, loop: true);
        isIdle = true;
    }

    /// <summary>What one waiter carries, read when used: a skill may change it mid-round.</summary>
    private double Capacity => restaurantController.restaurantProperties.loadPerWaiter * restaurantController.boostController.loadExpansionBoost;

    private double LoadingRate => restaurantController.restaurantProperties.loadingSpeed * restaurantController.boostController.loadingSpeedBoost;

    /// <summary>One wait of each kind, set to the length of each use, so rounds allocate nothing.</summary>
    private static WaitForSeconds Wait(ref WaitForSeconds? cached, float seconds)
    {
        // The caller's field is filled by reference on first use and its length overwritten on
        // later ones. Loading and serving keep separate fields.
        cached ??= new WaitForSeconds(seconds);
        cached.Seconds = seconds;
        return cached;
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
