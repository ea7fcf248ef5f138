/*
 * Pins down how TarvexCSV splits rows, without any regard for quotes, and how it escapes ids in an
 * export address.
 */
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

public sealed class TarvexCSVTests
{
    [Fact]
    public void RowsAfterTheHeaderAreSplitAtEveryComma()
    {
        var rows = new List<string[]>();

        TarvexCSV.ParseRows("key,en,de\nhello,Hello,Hallo\n\nquoted,\"a,b\"", row => rows.Add(row));

        Assert.Equal(3, rows.Count);
        Assert.Equal(["hello", "Hello", "Hallo"], rows[0]);
        // A blank line still yields a row, holding one empty string.
        Assert.Equal([""], rows[1]);
        Assert.Equal(["quoted", "\"a", "b\""], rows[2]);
    }

    [Fact]
    public void TheExportAddressCarriesBothIdsEscaped()
    {
        // Left raw, these characters would change the path or add a query parameter.
        var url = TarvexCSV.ExportUrl("doc/../id", "7&x=1");

        Assert.EndsWith("/spreadsheets/d/doc%2F..%2Fid/export?format=csv&id=doc%2F..%2Fid&gid=7%26x%3D1", url);
        Assert.StartsWith(TarvexCSV.SheetHost, url);
    }
}
