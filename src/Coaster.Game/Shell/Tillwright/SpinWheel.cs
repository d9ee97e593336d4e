using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.Shell.Tillwright;

/// <summary>
/// The bonus wheel: eight slices turning about the object's z axis, idle light chases while it waits, and a spin
/// of one or two turns times the setup's speed, eased by a curve, that stops on one of eight positions. The prize is
/// the slice whose trigger the pointer entered last; peg contacts tick on a pool of five sources.
/// </summary>
public sealed class SpinWheel : Behaviour
{
    public const int AudioSources = 5;
    /// <summary>Seconds a spin lasts for each of its turns.</summary>
    public const float SecondsPerTurn = 5f;

#pragma warning disable IDE1006 // named as the wheel's design names them
    public SpriteRenderer? circleBorderSpRend, arrowBgSpRend;
    public AudioClip? pointHitSound;
    public Transform? chunksParent;
    /// <summary>Peg sprites: [0] normal (from the skin), [1] lit.</summary>
    public Sprite?[] pointSp = new Sprite?[2];
    /// <summary>Slice sprites: [0] normal (from the skin), [1] lit.</summary>
    public Sprite?[] chunkSp = new Sprite?[2];
    public Sprite? circleBorderSp, arrowBgSp;
    public AnimationCurve animationCurve = SpinCurveAsset.EaseOut();
    public bool spinning;
    public float anglePerItem;
    public int randomTime;
    public AudioSource[] audSource = [];
    public List<ChunkSlice> chunkSlices = new();
    public int count;
    /// <summary>The wheel's screen controller, which pays the prize; handed by the builder.</summary>
    public UIManager? ui;
    /// <summary>The pointer's collider, the only one whose contacts count.</summary>
    public Collider? pointer;
    /// <summary>The setup to use; the engine's when the builder hands none.</summary>
    public SpinWheelSetup? setup;
#pragma warning restore IDE1006

    private int _selectReward;

    private SpinWheelSetup Setup => setup ??= SpinWheelSetup.instance;
    private int PrizeCount => Math.Max(1, Setup.rewarItem.Length);

    /// <summary>The slice the pointer touched last, kept within the prizes.</summary>
    public int SelectedReward
    {
        get => _selectReward;
        set => _selectReward = Math.Clamp(value, 0, PrizeCount - 1);
    }

    /// <summary>The wheel's angle about z, in degrees from 0 to 360.</summary>
    public float Angle => transform.localEulerAngles.z;

    public bool IsPointer(Collider? c) => c != null && pointer != null && c == pointer;

    protected override void Start()
    {
        TakeTheme((int)Setup.theme);
        spinning = false;
        anglePerItem = 360 / PrizeCount;
        chunkSlices.Clear();
        if (chunksParent != null)
            for (int i = 0; i < chunksParent.childCount; i++)
                if (chunksParent.GetChild(i).GetComponent<ChunkSlice>() is { } slice) chunkSlices.Add(slice);
        for (int i = 0; i < chunkSlices.Count; i++)
            chunkSlices[i].transform.localRotation = Quaternion.Euler(0, 0, -(i * anglePerItem));
        ApplyRim();
        audSource = new AudioSource[AudioSources];
        for (int i = 0; i < AudioSources; i++)
        {
            var source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.loop = false;
            audSource[i] = source;
        }
        WheelAnimation(true);
    }

    /// <summary>Starts a spin unless one runs: 1 or 2 turns, a stop at one of the eight slots.</summary>
    public void StartSpin()
    {
        if (spinning) return;
        randomTime = GameRandom.Range(1, 3);
        int slot = GameRandom.Range(0, 8);
        WheelAnimation(false);
        StartCoroutine(Spin(randomTime * SecondsPerTurn, randomTime * Setup.speed * 360f + slot * anglePerItem));
    }

    private IEnumerator Spin(float duration, float target)
    {
        spinning = true;
        float timer = 0;
        float start = Angle;
        float distance = target - start;
        while (timer < duration)
        {
            SetAngle(start + distance * animationCurve.Evaluate(timer / duration));
            timer += Time.deltaTime;
            yield return null;
        }
        SetAngle(start + distance);
        ui?.SpinCompleted();
        spinning = false;
    }

    private void SetAngle(float degrees) => transform.localRotation = Quaternion.Euler(0, 0, degrees % 360f);

    /// <summary>A peg's contact with the pointer began: a tick on a free source (none when all five play), the peg lit.</summary>
    public void HitStart(SpriteRenderer peg)
    {
        foreach (var source in audSource)
        {
            if (source.isPlaying) continue;
            source.clip = pointHitSound;
            if (pointHitSound is not null) source.Play();
            break;
        }
        peg.sprite = pointSp[1];
    }

    public void HitEnd(SpriteRenderer peg) => peg.sprite = pointSp[0];

    /// <summary>The idle lights: slices alternating between normal and lit, then a chase round the wheel.</summary>
    public void WheelAnimation(bool play)
    {
        foreach (var slice in chunkSlices)
        {
            slice.AnimatePoints(play);
            slice.Show(chunkSp[0]);
        }
        if (play) StartCoroutine(Alternate(chunkSp[0], chunkSp[1]));
        else StopAllCoroutines();
    }

    private IEnumerator Alternate(Sprite? a, Sprite? b)
    {
        yield return new WaitForSeconds(0.2f);
        count++;
        for (int i = 0; i < chunkSlices.Count; i++) chunkSlices[i].Show(i % 2 == 0 ? a : b);
        if (count < GameRandom.Range(10, 25)) StartCoroutine(Alternate(b, a));
        else StartCoroutine(Chase(0));
    }

    private IEnumerator Chase(int i)
    {
        if (i < chunkSlices.Count)
        {
            chunkSlices[i].Show(chunkSp[1]);
            yield return new WaitForSeconds(0.1f);
            chunkSlices[i].Show(chunkSp[0]);
            yield return new WaitForSeconds(0);
            StartCoroutine(Chase(i + 1));
        }
        else
        {
            count = 0;
            StartCoroutine(Alternate(chunkSp[0], chunkSp[1]));
        }
    }

    /// <summary>Takes another skin: the rim and pointer background change at once, slices and pegs at their next change.</summary>
    public void SetWheelTheme(int index)
    {
        TakeTheme(index);
        ApplyRim();
    }

    public void OnThemeChanged(int themeID) => SetWheelTheme(themeID);

    private void TakeTheme(int index)
    {
        if (ui == null) return;
        chunkSp[0] = Pick(ui.chunkSp, index) ?? chunkSp[0];
        pointSp[0] = Pick(ui.dotSp, index) ?? pointSp[0];
        circleBorderSp = Pick(ui.circleBorderSp, index) ?? circleBorderSp;
        arrowBgSp = Pick(ui.arrowSp, index) ?? arrowBgSp;
    }

    private static Sprite? Pick(Sprite[] set, int index) => index >= 0 && index < set.Length ? set[index] : null;

    private void ApplyRim()
    {
        if (circleBorderSpRend != null) circleBorderSpRend.sprite = circleBorderSp;
        if (arrowBgSpRend != null) arrowBgSpRend.sprite = arrowBgSp;
    }
}
