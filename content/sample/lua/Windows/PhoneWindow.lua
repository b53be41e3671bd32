-- The phone window: plays the chat that the packer exported from chats/PhoneChat.json as the module
-- "Chats.PhoneChat". Its messages arrive one by one; at an answer the player taps one of the options,
-- which is sent as the player's message and leads on. The newest messages show, older ones scroll off.
local PhoneWindow = {}

local Log = Log

PhoneWindow.CHAT = "Chats.PhoneChat"
PhoneWindow.ROWS = 6          -- message rows on the screen
PhoneWindow.OPTIONS = 3       -- option buttons, one per answer slot at most
PhoneWindow.DELAY = 0.8       -- seconds before the next message arrives
PhoneWindow.THE_END = "对话结束 The end"
PhoneWindow.NO_CHAT = "没有聊天 No chat"

-- The exported chat by block number, and its first block (the start block is always written first).
local function loadChat(name)
    local found, chat = pcall(require, name)
    if not found or type(chat) ~= "table" or chat[0] == nil then
        Log.Error("[PhoneWindow] the chat " .. name .. " can't be loaded: " .. tostring(chat))
        return nil, nil
    end
    local byId = {}
    for position = 0, #chat do
        local block = chat[position]
        byId[block.blockID] = block
    end
    return byId, chat[0]
end

local function show(component, visible)
    component.SceneObject:SetActive(visible)
end

function PhoneWindow:OnCreated()
    local buttons = self.controls.Button
    buttons.BackButton.onClick:AddListener(function()
        UIManager.CloseWindow(self.name, false)
    end)
    for slot = 0, PhoneWindow.OPTIONS - 1 do
        buttons["Option" .. slot].onClick:AddListener(function()
            self:Choose(slot)
        end)
    end
end

function PhoneWindow:OnOpened()
    self:Start()
end

-- Plays the chat from its start.
function PhoneWindow:Start()
    self.lines = {}
    self.pending = nil
    self.choices = {}
    self.finished = false
    self:ShowOptions()
    show(self.controls.Text.EndText, false)
    self:ShowLines()
    local byId, first = loadChat(PhoneWindow.CHAT)
    self.byId = byId
    if not first then
        self:Finish(PhoneWindow.NO_CHAT)
        return
    end
    self:Enter(first)
end

-- A dialogue shows its message and waits before the next block; an answer offers its options.
function PhoneWindow:Enter(block)
    if block == nil then
        self:Finish(PhoneWindow.THE_END)
        return
    end
    if block.options then
        -- An answer whose options all lead nowhere is exported with none: the chat ends there.
        if self:ShowOptions(block.options) == 0 then
            self:Finish(PhoneWindow.THE_END)
        end
        return
    end
    self:Say(block.blockName, false)
    self:WaitFor(block.nextBlockID)
end

function PhoneWindow:WaitFor(nextBlockID)
    if nextBlockID == nil then
        self:Finish(PhoneWindow.THE_END)
        return
    end
    self.pending = { block = self.byId[nextBlockID], wait = PhoneWindow.DELAY }
end

function PhoneWindow:OnUpdate()
    local pending = self.pending
    if not pending then
        return
    end
    pending.wait = pending.wait - Vessa.Time.DeltaTime
    if pending.wait <= 0 then
        self.pending = nil
        self:Enter(pending.block)
    end
end

-- The tapped option button's answer is sent and leads on.
function PhoneWindow:Choose(button)
    local option = self.choices[button]
    if not option then
        return
    end
    self:ShowOptions()
    local text = option.content
    if text == nil or text == "" then
        text = option.summary
    end
    self:Say(text, true)
    self:WaitFor(option.nextBlockID)
end

-- Option buttons for the slots that hold an option, in slot order; none without options. Returns how many.
function PhoneWindow:ShowOptions(options)
    local choices, count = {}, 0
    for slot = 0, PhoneWindow.OPTIONS - 1 do
        if options and options[slot] then
            choices[count] = options[slot]
            count = count + 1
        end
    end
    self.choices = choices
    for button = 0, PhoneWindow.OPTIONS - 1 do
        local option = choices[button]
        show(self.controls.Button["Option" .. button], option ~= nil)
        if option then
            self.controls.Text["Option" .. button .. "Label"].text = option.summary
        end
    end
    return count
end

function PhoneWindow:Say(text, mine)
    self.lines[#self.lines + 1] = { text = text, mine = mine }
    self:ShowLines()
end

-- The newest lines, oldest at the top; the player's on the right.
function PhoneWindow:ShowLines()
    local texts = self.controls.Text
    local from = math.max(0, #self.lines - PhoneWindow.ROWS)
    for row = 0, PhoneWindow.ROWS - 1 do
        local line = self.lines[from + row + 1]
        local incoming, outgoing = texts["Row" .. row .. "In"], texts["Row" .. row .. "Out"]
        show(incoming.Transform.Parent, line ~= nil and not line.mine)
        show(outgoing.Transform.Parent, line ~= nil and line.mine)
        if line then
            (line.mine and outgoing or incoming).text = line.text
        end
    end
end

function PhoneWindow:Finish(text)
    self.finished = true
    self.pending = nil
    local endText = self.controls.Text.EndText
    endText.text = text
    show(endText, true)
end

return PhoneWindow
