namespace SirenCity.Game.Tests.GameFlow;

/// <summary>The instruction banners follow the mission: each step shows its own instruction, or none, and nothing stays up from a step done.</summary>
public sealed class InstructionBannerTests
{
    static int[] Shown(GameManager gm)
    {
        if (!gm.mission_Instruction_Object.ActiveInHierarchy) return [];
        var shown = new List<int>();
        for (int i = 0; i < gm.missions_Instructions.Count; i++) if (gm.missions_Instructions[i].ActiveSelf) shown.Add(i);
        return shown.ToArray();
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    public void Each_step_of_a_mission_shows_only_its_own_banner(int index, int pick)
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        int driveTo = GameManager.SharedInstructionCount + index;
        h.AcceptCall(index);
        Assert.Equal([driveTo], Shown(gm));
        h.ArriveAtScene();
        Assert.Equal([1], Shown(gm));
        h.Press("fps_Object_On");
        Assert.Equal([8], Shown(gm));
        h.WalkTo(h.Info.PatientPoint);
        Assert.Equal([pick], Shown(gm));
        h.Press("Open_Aids_Objects");
        h.Press(pick == 2 ? "Injection" : "Aid_Box");
        Assert.Equal([4], Shown(gm));
        h.Press("Use_Func");
        Assert.Equal([5], Shown(gm));
        h.Press("Open_Aids_Objects");
        h.Press("Strecher");
        Assert.Equal([6], Shown(gm));
        h.Press("Use_Func");
        Assert.Equal([7], Shown(gm));
        // Once the patient is on board the carry is done: the drive to the hospital has no banner of its own.
        h.BoardAmbulance();
        Assert.Equal([], Shown(gm));
        Assert.True(gm.injured_Patient[index].ActiveSelf);
        h.Run(2.0);
        Assert.Equal([], Shown(gm));
    }

    [Fact]
    public void Getting_back_in_before_reaching_the_patient_asks_to_get_out_again_not_to_walk()
    {
        using var h = new MissionHarness();
        var gm = h.Gm;
        h.AcceptCall(3);
        h.ArriveAtScene();
        h.Press("fps_Object_On");
        Assert.Equal([8], Shown(gm));
        h.Press("fps_Object_On");
        Assert.False(gm.fps_Object.ActiveSelf);
        Assert.Equal([1], Shown(gm));
        h.Press("fps_Object_On");
        Assert.Equal([8], Shown(gm));
    }
}
