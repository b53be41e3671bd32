-- The card window: the nine-slot card ring follows a swipe along the pad under it and settles on the
-- nearest slot when let go; the three cards at the bottom are dragged onto the two slots, each play
-- costing an action point ("New turn" gives them back); the picker on the right snaps to the entry
-- nearest its middle, or to the one tapped. The ring cards' heads and rarity frames are cut from the two
-- card atlases, loaded once by the host for every card. The host measures and reports; what it means is
-- decided here.
local CardWindow = {}

local Log = Log

CardWindow.UNIT = 60          -- canvas units across per unit of the ring
CardWindow.LIFT = 30          -- canvas units up per unit of the ring's depth, so the far slots rise
CardWindow.MIDDLE_SLOT = 4
CardWindow.MAX_POINTS = 3
CardWindow.RING = { "一 One", "二 Two", "三 Three", "四 Four", "五 Five", "六 Six", "七 Seven", "八 Eight", "九 Nine" }
CardWindow.HAND = { "火 Fire", "水 Water", "风 Wind" }
CardWindow.PICKS = { "攻 Attack", "守 Guard", "疗 Heal", "闪 Dodge", "蓄 Charge" }
CardWindow.EMPTY = "空 Empty"
CardWindow.NO_POINTS = "行动点不足 No action points"
CardWindow.TARGETS = 2
CardWindow.GLIDE = 0.3        -- seconds the picker takes to a tapped entry
CardWindow.RARITY = { "common", "rare", "epic" }

local SLOT_COLOR = Vessa.Color(0.95, 0.92, 0.87, 1)
local OVER_COLOR = Vessa.Color(1, 0.8, 0.3, 1)

local function part(self, path, kind)
    local found = self.sceneObject.Transform:Find(path)
    if not found then
        Log.Error("[CardWindow] no " .. path)
        return nil
    end
    return found.SceneObject:GetComponent(kind)
end

local function withAlpha(graphic, alpha)
    local c = graphic.color
    graphic.color = Vessa.Color(c.R, c.G, c.B, alpha)
end

function CardWindow:OnCreated()
    local buttons = self.controls.Button
    Sound.BindClicks(buttons)
    buttons.BackButton.onClick:AddListener(function()
        UIManager.CloseWindow(self.name, false)
    end)
    buttons.EndTurnButton.onClick:AddListener(function()
        self:SetPoints(CardWindow.MAX_POINTS)
    end)
    self.points = CardWindow.MAX_POINTS
    self.bar = part(self, "ActionPoints", AVG.BattleActionPoint)
    self:BuildRing()
    self:BindPad()
    self:BindTargets()
    self:BindHand()
    self:BindPicker()
    AVG.BattleCardSprite.LoadHeadAtlas(function()
        self:ShowFaces()
    end)
    AVG.BattleCardSprite.LoadRarityAtlas(function()
        self:ShowFaces()
    end)
end

function CardWindow:OnOpened()
    self:SetPoints(CardWindow.MAX_POINTS)
    self.controls.Text.PlayedText.text = ""
    for i = 0, CardWindow.TARGETS - 1 do
        self.controls.Text["Target" .. i .. "Label"].text = CardWindow.EMPTY
    end
end

function CardWindow:OnUpdate()
    if self.pad.isDown then
        self:ShowRing(self:Swiped())
    end
    local released = self.released
    if released then
        self.released = nil
        released.piece.Transform.LocalPosition = released.rest
    end
end

-- The ring: nine copies of the card template, their poses applied here as the ring hands them out.
function CardWindow:BuildRing()
    local ring = part(self, "Ring", AVG.BattleRingController)
    self.ring = ring
    self.ringCards = {}
    ring.initItem = function(index, transform)
        transform.SceneObject:SetActive(true)
        local label = transform:Find("Label").SceneObject:GetComponent(Vessa.UI.Text)
        label.text = CardWindow.RING[index + 1]
        self.ringCards[index] = {
            transform = transform,
            image = transform.SceneObject:GetComponent(Vessa.UI.Image),
            head = transform:Find("Head").SceneObject:GetComponent(Vessa.UI.Image),
            rarity = transform:Find("Rarity").SceneObject:GetComponent(Vessa.UI.Image),
            label = label,
            scale = 1,
        }
    end
    ring.updatePose = function(index, transform, pose)
        local p = pose.position
        transform.LocalPosition = Vessa.Vector3(p.X * CardWindow.UNIT, p.Z * CardWindow.LIFT, 0)
        transform.LocalRotation = pose.rotation
        transform.LocalScale = pose.scale
        local card = self.ringCards[index]
        card.scale = pose.scale.X
        withAlpha(card.image, pose.alpha)
        withAlpha(card.head, pose.alpha)
        withAlpha(card.rarity, pose.alpha)
        withAlpha(card.label, pose.alpha)
    end
    ring:Init()
    self:ShowRing(0)
end

local function showSprite(image, atlas, name)
    local sprite = atlas:GetSprite(name)
    if not sprite then
        Log.Error("[CardWindow] no sprite " .. name)
        return
    end
    image.sprite = sprite
    image.SceneObject:SetActive(true)
end

-- Each ring card's head and rarity frame, once their atlas is there.
function CardWindow:ShowFaces()
    local heads = AVG.BattleCardSprite.headAtlas
    local frames = AVG.BattleCardSprite.rarityAtlas
    for index, card in pairs(self.ringCards) do
        if heads then
            showSprite(card.head, heads, "head" .. index)
        end
        if frames then
            showSprite(card.rarity, frames, CardWindow.RARITY[index % #CardWindow.RARITY + 1])
        end
    end
end

-- Poses the ring for a swipe of d ring units; the nearer cards are drawn over the farther ones.
function CardWindow:ShowRing(d)
    self.ring:Move(d)
    local order = {}
    for i = 0, #CardWindow.RING - 1 do
        order[#order + 1] = i
    end
    table.sort(order, function(a, b)
        if self.ringCards[a].scale ~= self.ringCards[b].scale then
            return self.ringCards[a].scale < self.ringCards[b].scale
        end
        return a < b
    end)
    for n, i in ipairs(order) do
        self.ringCards[i].transform:SetSiblingIndex(n - 1)
    end
    local middle = self.ring:CardAt(CardWindow.MIDDLE_SLOT)
    self.controls.Text.MiddleText.text = "中间 Middle: " .. CardWindow.RING[middle + 1]
end

-- The pad follows the pointer along x while pressed; how far it moved is the swipe.
function CardWindow:BindPad()
    local pad = part(self, "RingPad", AVG.UIEventExtensionBase)
    self.pad = pad
    self.padRest = pad.Transform.LocalPosition
    pad:AddOnPointerUpEvent(function()
        local steps = math.floor(self:Swiped() / self.ring.baseDx + 0.5)
        pad.Transform.LocalPosition = self.padRest
        self.ring:Shift(steps)
        self:ShowRing(0)
    end)
end

-- Read where the pad is going this frame, not where it was left last frame, so the ring keeps up.
function CardWindow:Swiped()
    local pad = self.pad
    local x = pad.Transform.LocalPosition.X
    if pad.updatePosition then
        x = pad.Transform.Parent:InverseTransformPoint(pad.dragNewPostion).X
    end
    return (x - self.padRest.X) / CardWindow.UNIT
end

function CardWindow:BindTargets()
    for i = 0, CardWindow.TARGETS - 1 do
        local target = part(self, "Target" .. i, AVG.UIEventExtensionBase)
        local image = target.SceneObject:GetComponent(Vessa.UI.Image)
        target:AddTriggerEnterEvent(function()
            image.color = OVER_COLOR
        end)
        target:AddTriggerExitEvent(function()
            image.color = SLOT_COLOR
        end)
        target:AddPlaceEvent(function(_, card)
            image.color = SLOT_COLOR
            self:Play(i, card)
        end)
        self["target" .. i] = image
    end
end

-- Each card goes back to the hand when let go; on a slot it is played there first.
function CardWindow:BindHand()
    for i = 0, #CardWindow.HAND - 1 do
        local piece = part(self, "Hand/Card" .. i, AVG.UIEventExtensionBase)
        local card = { piece = piece, rest = piece.Transform.LocalPosition, name = CardWindow.HAND[i + 1] }
        piece:SetLuaViewValue(card)
        piece:AddOnPointerUpEvent(function()
            self:LetGo(card)
        end)
    end
end

-- A slot the card was over but has left since is no place to drop it.
function CardWindow:LetGo(card)
    local piece = card.piece
    local over = piece.triggerGo
    if over then
        local p = piece.Transform.Position
        if not over:GetComponent(Vessa.BoxCollider2D):OverlapPoint(Vessa.Vector2(p.X, p.Y)) then
            piece.triggerGo = nil
        end
    end
    for i = 0, CardWindow.TARGETS - 1 do
        self["target" .. i].color = SLOT_COLOR
    end
    self.released = card
end

function CardWindow:Play(slot, card)
    card.piece.triggerGo = nil
    local texts = self.controls.Text
    if self.points <= 0 then
        texts.PlayedText.text = CardWindow.NO_POINTS
        return
    end
    self:SetPoints(self.points - 1)
    texts["Target" .. slot .. "Label"].text = card.name
    texts.PlayedText.text = "打出 Played " .. card.name
end

function CardWindow:SetPoints(points)
    self.points = points
    self.bar.actionPoint = points
    self.controls.Text.APText.text = "行动点 AP " .. points .. "/" .. CardWindow.MAX_POINTS
end

function CardWindow:BindPicker()
    local list = part(self, "Picker", AVG.AutoAdsorption)
    self.list = list
    list:Init()
    list:SetChangeItemCallBack(function(id)
        self:Picked(id)
    end)
    list:SetBtnClickCallBack(function(id)
        list:MoveToItemID(id, CardWindow.GLIDE, -1)
    end)
    self:Picked(0)
end

function CardWindow:Picked(id)
    local name = CardWindow.PICKS[id + 1]
    if name then
        self.controls.Text.PickedText.text = "选择 Picked: " .. name
    end
end

return CardWindow
