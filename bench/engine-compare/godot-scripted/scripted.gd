# A scripted object's typical light work, as the runtime's benchmark component does it: a frame update
# and a physics step that each read the frame's delta and keep a sum.
extends Node

var frame_sum := 0.0
var step_sum := 0.0


func _process(delta: float) -> void:
	frame_sum += delta


func _physics_process(delta: float) -> void:
	step_sum += delta
