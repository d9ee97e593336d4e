using System.Collections;
using System.Globalization;
using Coaster.Engine;

namespace Coaster.Game.Shell.Tillwright;

/// <summary>
/// One slice of the wheel: its background, prize icon and amount, the pegs on its stretch of rim, and a trigger
/// the pointer's collider enters and leaves; the slice entered last is the prize.
/// </summary>
public sealed class ChunkSlice : Behaviour
{
    public static readonly Color CoinTint = new(0, 1, 0, 1);
    public static readonly Color DiamondTint = new(1, 0.5f, 0, 1);
    public static readonly Color TimeTint = new(0, 1, 1, 1);

#pragma warning disable IDE1006 // named as the wheel's design names them
    public SpriteRenderer? iconSpRend;
    public SpriteRenderer? spRend;
    public RewardType rewardType;
    public TextMesh? valueText;
    public List<PointCollider> pointCollider = new();
    public int myIndex;
    /// <summary>Handed by the wheel's builder.</summary>
    public SpinWheel? wheel;
#pragma warning restore IDE1006

    private Coroutine? _points, _blink;

    protected override void Start()
    {
        myIndex = transform.GetSiblingIndex();
        var item = (wheel?.setup ?? SpinWheelSetup.instance).Prize(myIndex);
        if (item is null)
        {
            if (iconSpRend != null) iconSpRend.sprite = null;
            if (valueText != null) valueText.text = "";
            return;
        }
        rewardType = item.rewardType;
        if (iconSpRend != null)
        {
            iconSpRend.sprite = item.rewardSprite;
            iconSpRend.color = Tint(item.rewardType);
        }
        if (valueText != null) valueText.text = item.rewardQuantity.ToString(CultureInfo.InvariantCulture);
    }

    public static Color Tint(RewardType type) => type switch
    {
        RewardType.Coin => CoinTint,
        RewardType.Diamond => DiamondTint,
        RewardType.Time => TimeTint,
        _ => Color.white,
    };

    /// <summary>The amount on a lit slice: white would not read on its light picture.</summary>
    public static readonly Color LitValueColor = new(0.36f, 0.06f, 0.08f, 1f);

    public void Show(Sprite? sprite)
    {
        if (spRend != null) spRend.sprite = sprite;
        bool lit = wheel != null && wheel.chunkSp.Length > 1 && sprite != null && ReferenceEquals(sprite, wheel.chunkSp[1]);
        if (valueText != null) valueText.color = lit ? LitValueColor : Color.white;
    }

    private void OnTriggerEnter(Collider other)
    {
        if (wheel == null || !wheel.IsPointer(other)) return;
        Show(wheel.chunkSp[1]);
        wheel.SelectedReward = myIndex;
    }

    private void OnTriggerExit(Collider other)
    {
        if (wheel != null && wheel.IsPointer(other)) Show(wheel.chunkSp[0]);
    }

    /// <summary>Runs or stops the pegs' chase: one peg lit at a time, 0.1 s each, along the first three.</summary>
    public void AnimatePoints(bool play)
    {
        if (_points is not null) StopCoroutine(_points);
        _points = null;
        foreach (var p in pointCollider) ShowPeg(p, false);
        if (play && pointCollider.Count > 0) _points = StartCoroutine(PointsLoop());
    }

    private IEnumerator PointsLoop()
    {
        int n = Math.Min(3, pointCollider.Count);
        while (true)
        {
            for (int i = 0; i < n; i++)
            {
                if (i > 0) ShowPeg(pointCollider[i - 1], false);
                ShowPeg(pointCollider[i], true);
                yield return new WaitForSeconds(0.1f);
            }
            ShowPeg(pointCollider[n - 1], false);
        }
    }

    private void ShowPeg(PointCollider peg, bool lit)
    {
        if (peg.pointSprite != null && wheel != null) peg.pointSprite.sprite = wheel.pointSp[lit ? 1 : 0];
    }

    /// <summary>Blinks the slice between lit and normal every 0.1 s; off shows it normal.</summary>
    public void AnimateChunkLoop(bool play)
    {
        if (_blink is not null) StopCoroutine(_blink);
        _blink = null;
        if (wheel != null) Show(wheel.chunkSp[0]);
        if (play) _blink = StartCoroutine(Blink());
    }

    private IEnumerator Blink()
    {
        bool lit = false;
        while (true)
        {
            yield return new WaitForSeconds(0.1f);
            lit = !lit;
            if (wheel != null) Show(wheel.chunkSp[lit ? 1 : 0]);
        }
    }
}
