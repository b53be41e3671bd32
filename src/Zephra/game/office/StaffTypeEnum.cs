/*
 * Gives each kind of staff a fixed number, whatever the members' order.
 */
namespace OperationSim;

public enum StaffTypeEnum
{
    FrontDesk = 0,
    Programmer = 1,
    Stylist = 2,
}
