# Makes N scripted objects and times the frames that follow, then quits.
#
#   godot3-server --path . --fixed-fps 50 -- --objects=10000
#
# Prints one line: objects, frames timed, and the median and mean frame in microseconds. With
# --fixed-fps 50 every frame runs exactly one physics step, as the runtime's benchmark frame does.
# --objects=0 makes none: its frame is the engine's own cost of a frame.
extends Node

const Scripted = preload("res://scripted.gd")
# Frames after the objects are made and before the clock starts (nodes entering the tree, first calls).
const FRAMES_BEFORE := 10
const FRAMES := 300

var objects := 1000
var frame := 0
var last := 0
var times := []


func _ready() -> void:
	for arg in OS.get_cmdline_args():
		if arg.begins_with("--objects="):
			objects = int(arg.substr(10))
	for i in objects:
		var node := Node.new()
		node.set_script(Scripted)
		node.name = "Scripted %d" % i
		add_child(node)


# Runs first in each frame's idle processing (the root's children are processed in tree order and this
# node has none of the scripted ones before it), so two calls are one whole frame apart.
func _process(_delta: float) -> void:
	var now := OS.get_ticks_usec()
	frame += 1
	if frame > FRAMES_BEFORE:
		times.append(now - last)
	last = now
	if times.size() == FRAMES:
		times.sort()
		var total := 0
		for t in times:
			total += t
		print("objects=%d frames=%d median_us=%d mean_us=%.1f" % [objects, FRAMES, times[FRAMES / 2], float(total) / FRAMES])
		get_tree().quit()
