using System.Numerics;
using Game.ItemSystem;

namespace Game.MineableSystem;

/// <summary>A rock or ore block: damage drains its hit points stage by stage, and every stage it loses throws its drops.</summary>
public class MineableResourse : MineableEntity
{
    public override void Action(int amount, bool withEffect) => TakeDamage(amount, withEffect);

    protected virtual void TakeDamage(int amount, bool withEffect)
    {
        var n = MaxStage;
        var h = HPPerStage;
        var s = _Data.currentStage;
        if (s >= n)
        {
            return; // used up, waiting for the end of the frame
        }
        var hp = _Data.currentStageHP;
        var total = hp + h * (n - s - 1);
        var remaining = Math.Clamp(total - amount, 0, total);
        var q = remaining / h;
        var r = remaining % h;
        var newHp = r == 0 ? h : r;
        var newStage = n - q - (r != 0 ? 1 : 0);
        var crossed = newStage - s;

        if (crossed > 0 && withEffect)
        {
            var effect = Config?.Effects?.Effect;
            if (effect != null)
            {
                effect.Transform.Position = Transform.Position + SpawnOffset(s);
                effect.SceneObject.SetActive(true);
                effect.Play();
            }
        }
        for (var i = 0; i < crossed; i++)
        {
            DropItems();
        }
        _Data.currentStageHP = newHp;
        _Data.currentStage = newStage;
        Visualize();
    }

    /// <summary>One pass over the drop table, at the offset of the stage being left.</summary>
    private void DropItems()
    {
        if (Config == null)
        {
            return;
        }
        var at = Transform.Position + SpawnOffset(_Data.currentStage);
        foreach (var row in Config.DropList)
        {
            if (!(Random.Value < row.Chanse) || row.DropPrefab?.Pool == null)
            {
                continue;
            }
            row.DropPrefab.Pool.GetItems(row);
            foreach (var item in row.DropPerAction!)
            {
                item.Transform.Position = at;
                var z = Random.Range(-1f, 1f);
                var x = Random.Range(-1f, 1f);
                item.SetVelocity(new Vector3(x, 10f, z));
            }
        }
    }
}
