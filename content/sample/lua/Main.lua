-- The sample game's main script; the script host runs it once the asset system is up.
function Update()
end

function LateUpdate()
end

function FixedUpdate()
end
