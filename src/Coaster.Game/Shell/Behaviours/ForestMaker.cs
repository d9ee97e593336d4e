using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>
/// Plants a forest when the scene starts: about half the cells of a hexagonal grid, m_amount cells across, each
/// tree scaled and leaned at random. Not seeded, so each visit grows a different forest.
/// </summary>
public sealed class ForestMaker : Behaviour
{
#pragma warning disable IDE1006 // named as the game's design names them
    public GameObject? m_tree;
    public int m_amount;
    public GameObject? m_ground;
    public float m_radiusDistance;
#pragma warning restore IDE1006

    /// <summary>Row spacing of the hexagonal grid, in radii (2 × sin 60° rounded as the design has it).</summary>
    public const float RowSpacing = 1.866f;

    protected override void Start()
    {
        if (m_tree == null) return;
        if (m_ground != null) m_ground!.transform.localScale = new Vector3(m_amount * 10f, 1f, m_amount * 5f * RowSpacing);
        int h = m_amount / 2;
        for (int c = -h; c <= h; c++)
        {
            for (int r = -h; r <= h; r++)
            {
                if (GameRandom.value > 0.5f) continue;
                float column = r % 2 != 0 ? c + 0.5f : c;
                var tree = Instantiate(m_tree!, transform);
                tree.transform.position = new Vector3(column * 2f * m_radiusDistance, 0f, r * RowSpacing * m_radiusDistance);
                tree.transform.localScale = Vector3.one * GameRandom.Range(1f, 1.5f);
                tree.transform.rotation = Quaternion.Euler(GameRandom.Range(-10f, 10f), GameRandom.Range(-180f, 180f), GameRandom.Range(-10f, 10f));
                tree.SetActive(true);
            }
        }
    }
}
