using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Game.Screens;

/// <summary>The cash label that jumps out of the dining room at each sale, then goes back to the pool.</summary>
public sealed class JumpCash : Component
{
    public Text cashText = null!;
    public JumpAnimation anim = null!;

    private float _remaining;
    private bool _counting;

    public void Init(double cash)
    {
        GameUtilities.Currencies.ToText(cashText, cash);
        anim.Play();
        _remaining = anim.length;
        _counting = true;
    }

    protected override void Update()
    {
        if (!_counting)
        {
            return;
        }

        _remaining -= Time.DeltaTime;
        if (_remaining <= 0f)
        {
            _counting = false;
            ObjectPool.Despawn(GameObject);
        }
    }

    protected override void OnDisable() => _counting = false;
}
