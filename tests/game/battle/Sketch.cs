namespace Stepstone.Game.Tests;

/// <summary>
/// A small battlefield drawn as text, row 0 first. A cell is a sign and its height: "." free, "#" solid, "/" solid but shot over,
/// "," low, "c" a colleague, "m" a monster, "i" an invisible monster, "B" a middle boss. Rows are 7 and 6 cells wide in turn,
/// and their ends are left out, so the text shows 5 and 4.
/// </summary>
sealed class Sketch
{
    public Sketch(string text, int move = 2, int range = 1)
    {
        string[][] rows = [.. text.Split('|').Select(row => row.Split(' ', StringSplitOptions.RemoveEmptyEntries))];
        Field = new(new(new(columns: 7, [.. rows.Select((_, row) => 7 - row % 2)])));
        foreach (var (y, row) in rows.Index())
        {
            foreach (var (place, sign) in row.Index())
            {
                var cell = At(y, place);
                Field.Map.mapHeight[cell] = sign.Length > 1 ? sign[1] - '0' : 0;
                Field.Map.mapLoad[cell] = sign[0] switch { '#' => "ob0-", '/' => "ob0-1-", ',' => "ob1-", _ => CellCode.Free };
                if (char.IsLetter(sign[0]))
                    Add(sign[0], cell, new UnitFigures { moveDistance = move, attackDistance = range });
            }
        }
    }

    public Battlefield Field { get; }
    public GameManager.BattleData Hero => Field.On(Side.Colleague)[0];
    public List<GameManager.BattleData> Monsters => Field.On(Side.Monster);

    /// <summary>The cell at a place of the text; -1 is the row's left end.</summary>
    public RoadMoveVector At(int row, int place) => Field.Grid.InRow(row, place + 1);

    /// <summary>Cells as "row:place".</summary>
    public string Names(IEnumerable<RoadMoveVector> cells) =>
        string.Join(' ', cells.Select(cell => $"{cell.roadY}:{Field.Grid.PlaceOf(cell) - 1}"));

    /// <summary>Puts one more unit where the text cannot, as on a row end.</summary>
    public void Put(char sign, RoadMoveVector cell) => Add(sign, cell, new UnitFigures { moveDistance = 2, attackDistance = 1 });

    void Add(char sign, RoadMoveVector cell, UnitFigures figures)
    {
        var side = sign == 'c' ? Side.Colleague : Side.Monster;
        Field.On(side).Add(new()
        {
            side = side,
            index = Field.On(side).Count,
            roadMoveVector = cell,
            figures = figures,
            Invisibility = sign == 'i',
            bossStage = sign == 'B' ? BossStage.Middle : BossStage.None,
        });
    }
}

/// <summary>Gives the draws that a test has written down, and fails on one that its range could not give.</summary>
sealed class ScriptedDraws(params int[] draws) : RandomSource(0)
{
    readonly Queue<int> left = new(draws);

    public override int Range(int min, int max)
    {
        Assert.InRange(left.Peek(), min, max - 1);
        return left.Dequeue();
    }
}
