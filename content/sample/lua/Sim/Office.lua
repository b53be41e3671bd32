-- The company's rules on the script side: who is hired onto which floor, who sits at which desk, who goes
-- to rest and what they say. The host moves the staff (OperationSim.*); this module decides, once a staff
-- member's timer runs out, what it does next: wander, sit down to work, go and rest on a sofa, or say a line.
-- A tapped seat ("PRODUCTION_SEAT_CLICK") brings the camera closer and fetches a wandering colleague of
-- that floor to it, or makes its worker speak; an arrival ("CHARACTER_REACH") at a rest point sits the
-- staff member down.
-- It also answers the office's test component as "StaffManager" (AddStaffByPath, SetStaffState, GetAi).
local Office = {}

local Log = Log
local Event = Event

Office.FLOORS = { 1, 2, 3, 4 }         -- the office floors staff are hired onto; floor 0 is the lobby
Office.SEATS = 6                       -- desks per office floor, numbered 1 to 6
Office.FRONT_DESK_FLOOR = 0
Office.TEMPLATES = { "P_staff_001", "P_staff_002", "P_staff_003" }
Office.EVENT_INFO = "SIM_OFFICE_INFO"  -- a line for the company window
Office.SEAT_CLICK = "PRODUCTION_SEAT_CLICK"
Office.REACH = "CHARACTER_REACH"
Office.LINES = {
    "早上好! Morning!", "咖啡? Coffee?", "加油! Keep going!", "好累… So tired…",
    "开会吗? Meeting?", "搞定了! Done it!", "午饭? Lunch?", "有bug! A bug!",
}

local State = OperationSim.StaffStateEnum
local WANDER, WORK, TO_REST, REST = "wander", "work", "to_rest", "rest"

local staff = {}      -- uid -> record { uid, floor, mode, timer, seat }
local order = {}      -- uids in hiring order
local seats = {}      -- floor -> seat -> uid
local hired = 0
local started = false

local function company()
    return OperationSim.CompanyManager.Instance
end

local function host(uid)
    local manager = OperationSim.StaffManager.Instance
    return manager and manager:GetStaff(uid)
end

local function info(text)
    Event.Brocast(Office.EVENT_INFO, text)
end

local function between(low, high)
    return low + math.random() * (high - low)
end

local function line()
    return Office.LINES[math.random(#Office.LINES)]
end

local function freeSeat(record)
    local seat = record.seat
    if seat and seats[record.floor] and seats[record.floor][seat] == record.uid then
        seats[record.floor][seat] = nil
    end
    record.seat = nil
end

local function wander(record, low, high)
    freeSeat(record)
    record.mode = WANDER
    record.timer = between(low or 4, high or 10)
end

-- Seats a staff member; whoever sat there before goes back to wandering, as the host's company does.
local function sit(record, seat)
    local floorSeats = seats[record.floor]
    local before = floorSeats[seat]
    if before == record.uid then
        return
    end
    if before and staff[before] then
        wander(staff[before])
    end
    freeSeat(record)
    company():SetStaff(record.uid, true, seat)
    floorSeats[seat] = record.uid
    record.seat = seat
    record.mode = WORK
    record.timer = between(8, 18)
end

local function firstFreeSeat(floor)
    local floorSeats = seats[floor]
    local free = {}
    for seat = 1, Office.SEATS do
        if not floorSeats[seat] then
            free[#free + 1] = seat
        end
    end
    if #free == 0 then
        return nil
    end
    return free[math.random(#free)]
end

local function say(record, text)
    local ctrl = host(record.uid)
    if ctrl then
        ctrl:Say(text or line(), 3)
    end
end

local function rest(record)
    local ctrl = host(record.uid)
    if not ctrl then
        return false
    end
    freeSeat(record)
    if ctrl:ToRest() then
        record.mode = TO_REST
        record.timer = 40 -- a walk that never arrives gives up
        return true
    end
    return false
end

-- What a staff member does when its timer runs out.
local function decide(record)
    local ctrl = host(record.uid)
    if not ctrl then
        record.timer = 1
        return
    end
    local mode = record.mode
    if mode == WANDER then
        local roll = math.random()
        local seat = roll < 0.45 and firstFreeSeat(record.floor)
        if seat then
            sit(record, seat)
        elseif roll < 0.75 and rest(record) then
            return
        else
            say(record)
            record.timer = between(4, 9)
        end
    elseif mode == WORK then
        local roll = math.random()
        if roll < 0.2 then
            ctrl:GoState(State.StaffWorkFast)
            record.timer = between(4, 8)
        elseif roll < 0.35 then
            ctrl:GoState(State.StaffWorkSlow)
            record.timer = between(4, 8)
        elseif roll < 0.5 then
            say(record)
            record.timer = between(3, 6)
        else
            company():SetStaff(record.uid, false, 0)
            wander(record)
        end
    else -- resting, or a walk to rest that took too long
        ctrl:GoIdle()
        wander(record)
    end
end

-- Whoever arrives at the end of a walk to rest sits down, even one the rules had given up waiting for.
local function onReach(uid)
    local record = staff[uid]
    local ctrl = record and host(uid)
    if ctrl and ctrl.StateMachine:GetCurState() == State.StaffToRest then
        freeSeat(record)
        ctrl:GoState(State.StaffRest)
        record.mode = REST
        record.timer = between(5, 10)
    end
end

-- A tapped seat: "Seat<floor>_<index>".
local function onSeatClick(seat)
    local name = seat and seat.Name or ""
    local floor, index = string.match(name, "^Seat(%-?%d+)_(%-?%d+)$")
    floor, index = tonumber(floor), tonumber(index)
    if not floor then
        return
    end
    if floor == Office.FRONT_DESK_FLOOR then
        company():FrontDeskOrder(floor, "欢迎光临! Welcome!")
        info("前台 Front desk")
        return
    end
    info(string.format("座位 Seat %d-%d", floor, index))
    -- The camera flies to the tapped desk and zooms in; a drag away from it zooms back out.
    local camera = OperationSim.SimCamera.Instance
    if camera then
        camera:MoveDistance(seat.Position.Y)
    end
    local sitting = seats[floor] and seats[floor][index]
    if sitting and staff[sitting] then
        say(staff[sitting], "在忙! Busy!")
        return
    end
    for _, uid in ipairs(order) do
        local record = staff[uid]
        if record.floor == floor and record.mode == WANDER and host(uid) then
            sit(record, index)
            say(record, "来了! Coming!")
            return
        end
    end
    -- Nobody free on that floor: hire someone for the desk.
    local uid = Office.Hire(floor, function(record)
        sit(record, index)
    end)
    if uid then
        info(string.format("座位 Seat %d-%d · 招聘 Hired %s", floor, index, uid))
    end
end

local function add(uid, floor, template, onArrived)
    local manager = OperationSim.StaffManager.Instance
    if not manager or staff[uid] then
        return false
    end
    local record = { uid = uid, floor = floor, mode = WANDER, timer = between(1, 6) }
    staff[uid] = record
    order[#order + 1] = uid
    record.Say = function()
        say(record)
    end
    manager:AddStaff(uid, template, floor, function(ctrl)
        ctrl:Say("你好! Hello!", 3)
        if onArrived then
            Log.Guard("Office.Hire", uid, onArrived, record, ctrl)
        end
    end)
    return true
end

-- Hires a staff member onto a floor (the emptiest office floor when none is given); returns its uid.
function Office.Hire(floor, onArrived)
    if not floor then
        local counts = {}
        for _, record in pairs(staff) do
            counts[record.floor] = (counts[record.floor] or 0) + 1
        end
        for _, f in ipairs(Office.FLOORS) do
            if not floor or (counts[f] or 0) < (counts[floor] or 0) then
                floor = f
            end
        end
    end
    hired = hired + 1
    local uid = string.format("staff_%03d", hired)
    local template = Office.TEMPLATES[(hired - 1) % #Office.TEMPLATES + 1]
    if add(uid, floor, template, onArrived) then
        info(string.format("招聘 Hired %s → %d F", uid, floor))
        return uid
    end
    return nil
end

-- Sends a few wandering staff to rest at once.
function Office.RestSome(count)
    local sent = 0
    for _, uid in ipairs(order) do
        local record = staff[uid]
        if sent >= count then
            break
        end
        if record.mode == WANDER and rest(record) then
            sent = sent + 1
        end
    end
    info(string.format("休息 Resting: %d", sent))
    return sent
end

-- A wandering staff member, then a working one, says a line.
function Office.SaySomething()
    for _, mode in ipairs({ WANDER, WORK }) do
        for _, uid in ipairs(order) do
            local record = staff[uid]
            if record.mode == mode and host(uid) then
                say(record)
                return uid
            end
        end
    end
    return nil
end

function Office.Count()
    return #order
end

-- Counts by activity, for the window.
function Office.Summary()
    local counts = { [WANDER] = 0, [WORK] = 0, [TO_REST] = 0, [REST] = 0 }
    for _, record in pairs(staff) do
        counts[record.mode] = counts[record.mode] + 1
    end
    return counts
end

-- Builds the floors' walk graphs, opens the floors and sets the front desk to work.
function Office.Start(floorCount)
    Office.Stop()
    for _, f in ipairs(Office.FLOORS) do
        seats[f] = {}
    end
    local lines = OperationSim.SimLineManager.Instance
    local manager = company()
    if not lines or not manager then
        Log.Error("[Office] the company scene has no floors")
        return false
    end
    lines:InitMap()
    local open = { { level = Office.FRONT_DESK_FLOOR } }
    for i = 1, floorCount or #Office.FLOORS do
        open[#open + 1] = { level = Office.FLOORS[i] }
    end
    manager:InitCompany({ openList = open, isClose = false })
    manager:InitFloor(0)
    Event.AddListener(Office.REACH, onReach)
    Event.AddListener(Office.SEAT_CLICK, onSeatClick)
    started = true
    return true
end

function Office.Stop()
    if started then
        Event.RemoveListener(Office.REACH, onReach)
        Event.RemoveListener(Office.SEAT_CLICK, onSeatClick)
    end
    started = false
    staff, order, seats, hired = {}, {}, {}, 0
end

function Office.Update(delta)
    if not started then
        return
    end
    for i = 1, #order do
        local record = staff[order[i]]
        record.timer = record.timer - delta
        if record.timer <= 0 then
            decide(record)
        end
    end
end

-- The office's test component calls these through StaffManager:GetInstance().
function Office.AddStaffByPath(_, uid, _, floor, configId, callBack)
    add(uid, floor, configId, callBack and function(_, ctrl)
        callBack(ctrl)
    end)
end

function Office.SetStaffState(_, uid, working, seat)
    local record = staff[uid]
    if not record then
        return
    end
    if working then
        sit(record, seat)
    else
        company():SetStaff(uid, false, 0)
        wander(record)
    end
end

function Office.GetAi(_, uid)
    return staff[uid]
end

StaffManager = {
    GetInstance = function()
        return Office
    end,
}

return Office
