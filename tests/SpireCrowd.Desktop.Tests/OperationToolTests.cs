/*
 * Checks the named values OperationTool holds for the operation being edited. Open fills them from
 * the layer, slot and height in view, StartAt moves the start, and Select picks the value that
 * Change then adjusts. Parameters returns them as a dictionary, and version rises with edits.
 */
namespace SpireCrowd.Desktop.Tests;

/// <summary>The workshop's operation tool: where each kind starts, and moving its start.</summary>
public sealed class OperationToolTests
{
    [Theory]
    [InlineData(0, "BuildColContinuous", "startX_Temp=7 startY_Temp=12 count_Temp=30 deltaX_Temp=6")]
    [InlineData(1, "BuildContinuous", "startX_Temp=7 startY_Temp=12 count_Temp=5 deltaX_Temp=0 deltaY_Temp=1")]
    [InlineData(2, "BuildContinuous", "startX_Temp=7 startY_Temp=12 count_Temp=8 deltaX_Temp=-1 deltaY_Temp=1")]
    [InlineData(3, "BuildRandomSingle", "startY_Temp=12 endY_Temp=22 count_Temp=6")]
    [InlineData(4, "ClearBlocks", "startY_Temp=12 endY_Temp=12")]
    [InlineData(5, "TowerLen", "useHigh_Temp=40")]
    public void Each_kind_opens_at_the_layer_and_slot_in_view(int kind, string op, string values)
    {
        var tool = new OperationTool();
        tool.Open(kind, layer: 12, slot: 7, height: 40);

        Assert.Equal(op, tool.kind!.op);
        // Joining the values into one string checks their order as well as their numbers;
        // tileIndex is left out of the comparison.
        Assert.Equal(values, string.Join(" ", tool.values.Where(v => v.name != "tileIndex").Select(v => $"{v.name}={v.value}")));
    }

    [Fact]
    public void Moving_the_start_carries_the_end_layer_along_and_a_change_bumps_the_version()
    {
        var tool = new OperationTool();
        tool.Open(3, layer: 4, slot: 0, height: 40);
        int version = tool.version;

        tool.StartAt(20, 9);
        tool.Select(2);   // from startY_Temp to count_Temp
        tool.Change(10);

        // The ten-layer span survives the move, so start 20 gives end 30, and the count goes from
        // 6 to 16. Slot 9 leaves no trace because this kind has no startX_Temp.
        Assert.Equal(new Dictionary<string, int> { ["tileIndex"] = 0, ["startY_Temp"] = 20, ["endY_Temp"] = 30, ["count_Temp"] = 16 }, tool.Parameters());
        Assert.True(tool.version > version);
    }
}
