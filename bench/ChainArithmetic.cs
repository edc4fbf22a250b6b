/*
 * Steps a copy of the kitchen-to-restaurant chain held in flat arrays. The constructor reads the
 * game once; after that Step touches only the arrays and numbers held here. Cash flows one way:
 * cooks add to _floorCash, StepCabin gathers it into _cabinLoad and unloads it into _store, and
 * waiters take from _store into Paid. Step moves the walkers in index order and the cabin last, so
 * cash dropped in a step can be collected in that step, while cash unloaded reaches the waiters in
 * the next.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Production;

namespace Dumbwaiter.Bench;

/// <summary>
/// The chain's arithmetic alone, as a yardstick for the headless step: every cook, the cabin and
/// every waiter of a running game, copied into flat arrays and stepped in a tight loop with the
/// same moves, waits, clip clocks and cash sums, and no objects, routines or layout around them.
/// </summary>
internal sealed class ChainArithmetic
{
    /// <summary>
    /// The four phases must stay 0 to 3 in this order: Walk advances by adding one and masking with
    /// ToRest, which works only because ToRest is 3.
    /// </summary>
    private const int ToStove = 0;
    private const int Cooking = 1;
    private const int ToDrop = 2;
    private const int ToRest = 3;

    // One entry per walker (cooks first, then waiters).
    private readonly Vector3[] _position;
    private readonly Vector3[] _work;
    private readonly Vector3[] _drop;
    private readonly Vector3[] _rest;
    private readonly float[] _speed;
    /// <summary>
    /// The cook's own cooking time, or one second for a waiter.
    /// </summary>
    private readonly float[] _waitSeconds;
    private readonly float[] _waited;
    private readonly float[] _clipTime;
    private readonly int[] _phase;
    /// <summary>
    /// Filled for cooks only; a waiter's entry stays 0 and is not read, since only cooks add floor
    /// cash.
    /// </summary>
    private readonly int[] _floor;
    /// <summary>
    /// Indexes below this are cooks, the rest waiters; Step tells them apart by this alone.
    /// </summary>
    private readonly int _cooks;
    private readonly double _capacity;

    // One entry per floor.
    private readonly double[] _floorCash;
    private readonly float[] _floorY;

    private readonly double _cabinCapacity;
    private readonly double _cabinRate;
    private readonly float _cabinSpeed;
    private readonly float _cabinHomeY;
    private float _cabinY;
    /// <summary>
    /// The floor being visited, or the floor count while the cabin heads home and unloads.
    /// </summary>
    private int _cabinFloor;
    private float _cabinElapsed;
    private double _cabinLoad;
    private double _store;

    /// <summary>Copies the figures of the running game's chain.</summary>
    public ChainArithmetic(GameManager game)
    {
        List<KitchenController> floors = game.kitchenController;
        var restaurant = (RestaurantController)game.restaurant!;
        _cooks = floors.Sum(f => f.transporterController.Count);
        int walkers = _cooks + restaurant.waiterController.Count;
        _position = new Vector3[walkers];
        _work = new Vector3[walkers];
        _drop = new Vector3[walkers];
        _rest = new Vector3[walkers];
        _speed = new float[walkers];
        _waitSeconds = new float[walkers];
        _waited = new float[walkers];
        _clipTime = new float[walkers];
        _phase = new int[walkers];
        _floor = new int[walkers];
        _floorCash = new double[floors.Count];
        _floorY = new float[floors.Count];

        // Runs on through both loops, so the waiters start at index _cooks.
        int w = 0;
        for (int f = 0; f < floors.Count; f++)
        {
            _floorY[f] = floors[f].Transform.Position.Y;
            foreach (TransporterController cook in floors[f].transporterController)
            {
                _position[w] = cook.myselfTransform.LocalPosition;
                _work[w] = cook.exploitedPoint;
                _drop[w] = cook.gatheringPoint;
                _rest[w] = cook.restingPosition;
                _speed[w] = cook.walkingSpeed;
                _waitSeconds[w] = cook.cookingTime;
                _floor[w] = f;
                w++;
            }
        }

        foreach (WaiterController waiter in restaurant.waiterController)
        {
            _position[w] = waiter.myselfTransform.LocalPosition;
            _work[w] = waiter.exploitedPoint;
            _drop[w] = waiter.gatheringPoint;
            _rest[w] = waiter.restingPosition;
            _speed[w] = waiter.walkingSpeed;
            _waitSeconds[w] = 1f;
            w++;
        }

        _capacity = restaurant.restaurantProperties.loadPerWaiter;
        ElevatorController elevator = game.elevator;
        _cabinCapacity = elevator.elevatorProperties.load;
        _cabinRate = elevator.elevatorProperties.loadingSpeed;
        _cabinSpeed = elevator.movementSpeed;
        _cabinHomeY = elevator.cabinPoint.Position.Y;
        _cabinY = elevator.targetCabin.Position.Y;
    }

    /// <summary>All cash the waiters were paid (read so the loop's work is kept).</summary>
    public double Paid { get; private set; }

    /// <summary>One step of every walker and the cabin.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < _position.Length; i++)
        {
            _clipTime[i] += dt;
            bool cook = i < _cooks;
            switch (_phase[i])
            {
                case ToStove:
                    Walk(i, _work[i], dt);
                    break;
                case Cooking:
                    _waited[i] += dt;
                    if (_waited[i] >= _waitSeconds[i])
                    {
                        // Time beyond the wait is dropped, not carried into the next round.
                        _waited[i] = 0f;
                        _phase[i] = ToDrop;
                        if (!cook)
                        {
                            // A waiter leaves with what there is: with 50 in the store and a
                            // capacity of 80 it takes 50 and leaves 0. An empty store gives 0 and
                            // the round goes on.
                            double take = Math.Min(_store, _capacity);
                            _store -= take;
                            Paid += take;
                        }
                    }

                    break;
                case ToDrop:
                    // Walk must stay the left operand: behind the cook test it would be skipped
                    // for waiters and they would stop here. It returns true once per visit, so
                    // each round adds 1 once.
                    if (Walk(i, _drop[i], dt) && cook)
                    {
                        _floorCash[_floor[i]] += 1.0;
                    }

                    break;
                default:
                    Walk(i, _rest[i], dt);
                    break;
            }
        }

        StepCabin(dt);
    }

    // Moves walker i toward the target; on arrival it moves to its next phase.
    private bool Walk(int i, Vector3 target, float dt)
    {
        // Arrival is tested before moving, so the step that reaches the target still returns false
        // and the next one changes the phase.
        if (Vector3.Distance(_position[i], target) <= Constant.arrival)
        {
            // From ToRest, (3 + 1) & 3 gives 0, so the round starts again at the stove.
            _phase[i] = (_phase[i] + 1) & ToRest;
            return true;
        }

        _position[i] = VectorMath.MoveTowards(_position[i], target, _speed[i] * Constant.unitPixels * dt);
        return false;
    }

    /// <summary>
    /// Does one thing per step: travel to a floor, load there, travel home, or unload. Each branch
    /// returns before the next can run.
    /// </summary>
    private void StepCabin(float dt)
    {
        if (_cabinFloor < _floorY.Length)
        {
            float targetY = _floorY[_cabinFloor];
            if (MathF.Abs(_cabinY - targetY) > Constant.arrival)
            {
                _cabinY = MoveTowards(_cabinY, targetY, _cabinSpeed * Constant.unitPixels * dt);
                return;
            }

            // Worked out afresh each step, so cash dropped while the cabin loads raises both the
            // amount and the wait. With 10 on the floor, room for 4 and a rate of 2, it takes 4
            // after 2 seconds; an empty floor needs no wait.
            double amount = Math.Min(_floorCash[_cabinFloor], _cabinCapacity - _cabinLoad);
            _cabinElapsed += dt;
            if (_cabinElapsed < amount / _cabinRate)
            {
                return;
            }

            _cabinElapsed = 0f;
            _floorCash[_cabinFloor] -= amount;
            _cabinLoad += amount;
            // A full cabin skips the floors that remain; after the last floor, adding one gives
            // the same going-home value.
            _cabinFloor = _cabinLoad >= _cabinCapacity ? _floorY.Length : _cabinFloor + 1;
            return;
        }

        if (MathF.Abs(_cabinY - _cabinHomeY) > Constant.arrival)
        {
            _cabinY = MoveTowards(_cabinY, _cabinHomeY, _cabinSpeed * Constant.unitPixels * dt);
            return;
        }

        _cabinElapsed += dt;
        if (_cabinElapsed >= _cabinLoad / _cabinRate)
        {
            _store += _cabinLoad;
            _cabinLoad = 0;
            _cabinElapsed = 0f;
            _cabinFloor = 0;
        }
    }

    /// <summary>
    /// Lands on the target instead of passing it: from 10 toward 4 by 5 gives 5, then 4.
    /// </summary>
    private static float MoveTowards(float current, float target, float delta) =>
        MathF.Abs(target - current) <= delta ? target : current + (MathF.Sign(target - current) * delta);
}
