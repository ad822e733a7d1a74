# Builds the falling-boxes scene and times it in Godot's own 2D physics, then quits.
#
#   godot3-server --path . --fixed-fps 50 -- --boxes=1000 [--godot-sleep]
#
# Prints one line: boxes, build (adding the floor and the boxes plus the first step) and steps (500
# steps of 0.02 s from the drop), both in microseconds, then the state at the end (boxes asleep, the
# fastest in units/s, the lowest and how many fell below the floor) and the frames counted, which must
# be 500 of each for one step a frame.
# --boxes=0 builds only the floor: its "steps" figure is the engine's own cost of 500 frames.
extends Node

const PIXELS_PER_UNIT := 100.0
const SIZE := 0.8
const STEPS := 500
# A few frames before the build, so that the engine's start-up is over when the clock starts.
const FRAMES_BEFORE_BUILD := 5

var boxes := 100
var callbacks := 0
var build_callback := -1
var build_start := 0
var build_end := 0
var build_time := 0
var physics_frames_at_build := 0
var idle_frames_at_build := 0
var bodies := []


func _ready() -> void:
	for arg in OS.get_cmdline_args():
		if arg.begins_with("--boxes="):
			boxes = int(arg.substr(8))
		elif arg == "--godot-sleep":
			# Godot's defaults (2 px/s, 8 degrees/s) instead of Aether's tolerances.
			Physics2DServer.space_set_param(get_viewport().world_2d.space,
					Physics2DServer.SPACE_PARAM_BODY_LINEAR_VELOCITY_SLEEP_THRESHOLD, 2.0)
			Physics2DServer.space_set_param(get_viewport().world_2d.space,
					Physics2DServer.SPACE_PARAM_BODY_ANGULAR_VELOCITY_SLEEP_THRESHOLD, deg2rad(8.0))


# Game units (y up) to pixels (y down).
func to_pixels(x: float, y: float) -> Vector2:
	return Vector2(x * PIXELS_PER_UNIT, -y * PIXELS_PER_UNIT)


func start(i: int, count: int) -> Vector2:
	var columns := int(ceil(sqrt(2.0 * count)))
	var row := i / columns
	var column := i % columns
	return to_pixels((column - columns / 2.0) + (row % 2) * 0.25, 1.0 + row)


func floor_half_width(count: int) -> float:
	return ceil(sqrt(2.0 * count)) / 2.0 + 5.0


func build(count: int) -> void:
	# Aether's friction (0.2, combined with the floor's to 0.2) and no bounce.
	var material := PhysicsMaterial.new()
	material.friction = 0.2
	material.bounce = 0.0

	var ground := StaticBody2D.new()
	ground.physics_material_override = material
	ground.position = to_pixels(0.0, -0.5)
	var ground_shape := CollisionShape2D.new()
	var ground_rect := RectangleShape2D.new()
	ground_rect.extents = Vector2(floor_half_width(count), 0.5) * PIXELS_PER_UNIT
	ground_shape.shape = ground_rect
	ground.add_child(ground_shape)
	add_child(ground)

	# One shape for every box, as instances of a box scene would share it.
	var rect := RectangleShape2D.new()
	rect.extents = Vector2(SIZE / 2.0, SIZE / 2.0) * PIXELS_PER_UNIT
	for i in count:
		var box := RigidBody2D.new()
		box.mass = 1.0
		box.physics_material_override = material
		box.position = start(i, count)
		var shape := CollisionShape2D.new()
		shape.shape = rect
		box.add_child(shape)
		add_child(box)
		bodies.append(box)


func _physics_process(_delta: float) -> void:
	callbacks += 1
	if callbacks == FRAMES_BEFORE_BUILD:
		build_callback = callbacks
		physics_frames_at_build = Engine.get_physics_frames()
		idle_frames_at_build = Engine.get_idle_frames()
		build_start = OS.get_ticks_usec()
		build(boxes)
		build_end = OS.get_ticks_usec()
	elif build_callback > 0 and callbacks == build_callback + 1:
		# The first step has run since the build.
		build_time = OS.get_ticks_usec() - build_start
	elif build_callback > 0 and callbacks == build_callback + STEPS:
		var steps_time := OS.get_ticks_usec() - build_end
		var physics_frames := Engine.get_physics_frames() - physics_frames_at_build
		var idle_frames := Engine.get_idle_frames() - idle_frames_at_build
		var sleeping := 0
		for body in bodies:
			if body.sleeping:
				sleeping += 1
		var fastest := 0.0
		var lowest := 0.0
		var fallen := 0
		for body in bodies:
			fastest = max(fastest, body.linear_velocity.length() / PIXELS_PER_UNIT)
			lowest = min(lowest, -body.position.y / PIXELS_PER_UNIT)
			if -body.position.y / PIXELS_PER_UNIT < -1.0:
				fallen += 1
		print("boxes=%d build_us=%d steps_us=%d sleeping=%d fastest=%.3f lowest=%.3f fallen=%d physics_frames=%d idle_frames=%d"
				% [boxes, build_time, steps_time, sleeping, fastest, lowest, fallen, physics_frames, idle_frames])
		get_tree().quit()
